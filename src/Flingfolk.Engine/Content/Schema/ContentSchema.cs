using System.Reflection;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Content.Schema;

/// <summary>
/// JSON Schemas of the content files, made from the component and asset types and their <see cref="LimitAttribute"/>
/// ranges, so that a designer's code editor completes keys and flags a number out of range while the file is typed.
/// One schema for templates (levels, props, characters, scenes, interface) and one for each other asset type, in the
/// content folder's <see cref="Folder"/>. The reader stays the judge: a schema only helps before the game reads.
/// </summary>
public static class ContentSchema
{
    /// <summary>The key by which a file names its schema, at its top only; the game reads nothing from it.</summary>
    public const string Key = "$schema";

    /// <summary>The folder of the content folder that holds the schemas; nothing in it is an asset.</summary>
    public const string Folder = "schema";

    /// <summary>The schema file of an asset type, such as <c>Template.schema.json</c>.</summary>
    public static string FileName(string typeName) => $"{typeName}.schema.json";

    /// <summary>
    /// What a file writes as its <c>"$schema"</c>: the schema's path relative to the file's folder, so it holds
    /// wherever the content folder is (<c>../schema/Template.schema.json</c> for <c>Levels/Level01.json</c>).
    /// </summary>
    public static string RelativePath(string file, string typeName)
    {
        ArgumentNullException.ThrowIfNull(file);
        var depth = file.Count(c => c == '/');
        return string.Concat(Enumerable.Repeat("../", depth)) + Folder + "/" + FileName(typeName);
    }

    /// <summary>
    /// Puts a file's <c>"$schema"</c> first, naming the schema of its <c>"type"</c> relative to the file, when the
    /// content folder has one for that type; a file of another type keeps what it has. Saves and the formatter both
    /// go through here, so a level copied into another folder names its schema from where it now stands.
    /// </summary>
    /// <param name="file">The whole file as JSON.</param>
    /// <param name="relativeFile">The file relative to the content folder, as <c>Levels/Frost/Frost09.json</c>.</param>
    /// <param name="contentRoot">The content folder.</param>
    public static void NameIn(JsonObject file, string relativeFile, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file["type"] is not JsonValue type || !type.TryGetValue<string>(out var typeName)) return;
        if (typeName.Length == 0 || !typeName.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return;
        if (!File.Exists(Path.Combine(contentRoot, Folder, FileName(typeName)))) return;
        var wanted = RelativePath(relativeFile, typeName);
        if (file.Count > 0 && file.First().Key == Key && file[Key] is JsonValue named && named.TryGetValue<string>(out var now) && now == wanted) return;
        file.Remove(Key);
        file.Insert(0, Key, wanted);
    }

    /// <summary>
    /// Every schema, by file name, in the content layout (<see cref="ContentFormat"/>); the content types are those
    /// of <paramref name="assemblies"/> (the engine's and the game's), so a test's own components stay out.
    /// </summary>
    public static SortedDictionary<string, string> Generate(IEnumerable<Assembly> assemblies)
    {
        var types = SchemaTypes.In(assemblies);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        files[FileName(nameof(Template))] = ContentFormat.Write(new SchemaWriter(types, inTemplateFile: true).TemplateFile());
        foreach (var asset in types.Assets.Keys)
        {
            if (asset == nameof(Template)) continue;
            files[FileName(asset)] = ContentFormat.Write(new SchemaWriter(types, inTemplateFile: false).AssetFile(types.Assets[asset]));
        }
        return files;
    }
}
