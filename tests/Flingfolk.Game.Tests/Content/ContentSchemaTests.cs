using System.Text.Json;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Schema;
using Json.Schema;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// The schemas in content/schema/ are the ones the content types make, and every shipped file names its own and keeps
/// to it, so a designer's editor completes and flags exactly what the game's reader takes.
/// </summary>
public sealed class ContentSchemaTests
{
    /// <summary>Set to 1 to have the first test write the schemas into the repository's content/schema/.</summary>
    public const string RewriteVariable = "FLINGFOLK_WRITE_SCHEMA";

    private static readonly System.Reflection.Assembly[] Assemblies = [typeof(Asset).Assembly, typeof(Game.Flow.GameData).Assembly];

    private static string Root => ContentLayout.SourceContentRoot() ?? Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_committed_schemas_are_the_ones_the_content_types_make()
    {
        var generated = ContentSchema.Generate(Assemblies);
        var folder = Path.Combine(Root, ContentSchema.Folder);
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1")
        {
            Directory.CreateDirectory(folder);
            foreach (var stale in Directory.EnumerateFiles(folder, "*.json").Where(f => !generated.ContainsKey(Path.GetFileName(f)))) File.Delete(stale);
            foreach (var (name, text) in generated) File.WriteAllText(Path.Combine(folder, name), text);
        }
        var committed = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").ToDictionary(file => Path.GetFileName(file), File.ReadAllText, StringComparer.Ordinal)
            : [];
        var differing = generated.Keys.Union(committed.Keys).Order(StringComparer.Ordinal)
            .Where(name => !committed.TryGetValue(name, out var text) || !generated.TryGetValue(name, out var made) || text != made)
            .ToList();
        Assert.True(differing.Count == 0,
            $"content/schema/ is not what the component and asset types make now ({string.Join(", ", differing)}): a type, a field or a [Limit] changed. " +
            $"Regenerate it with `{RewriteVariable}=1 dotnet test tests/Flingfolk.Game.Tests -c Release --filter ContentSchemaTests` and commit the files.");
    }

    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string>();
        foreach (var name in AssetStore.AssetNames(Root)) files.Add(name);
        return files;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_names_its_schema_and_keeps_to_it(string asset)
    {
        var file = AssetStore.RelativeFile(asset);
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, file)));
        var type = document.RootElement.GetProperty("type").GetString()!;
        Assert.True(document.RootElement.TryGetProperty("$schema", out var named), $"{file} names no \"$schema\"; give it \"{ContentSchema.RelativePath(file, type)}\"");
        Assert.Equal(ContentSchema.RelativePath(file, type), named.GetString());

        var problems = Problems(SchemaOf(type), document.RootElement);
        Assert.True(problems.Count == 0, $"{file} does not keep to its schema:\n{string.Join("\n", problems)}");
    }

    /// <summary>What the schema must flag as it is typed, and what it must let through; the reader refuses the same.</summary>
    [Theory]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "position": [0, 1, 0], "components": { "Rigidbody": { "mass": 2 } } } }""", null)]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "position": [0, 20000, 0] } }""", "/root/position/1")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "scale": 0 } }""", "/root/scale")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "positon": [0, 0, 0] } }""", "/root")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "components": { "Rigidbdy": {} } } }""", "/root/components")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "components": { "Rigidbody": { "mass": 0 } } } }""", "/root/components/Rigidbody")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "children": [{ "template": "Characters/Boid", "grid": { "count": [2, 2], "spacing": [1, 1] } }] } }""", "/root/children/0")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "layer": "Nowhere" } }""", "/root/layer")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "grid": { "count": [2, 2], "spacing": [1, 1] } } }""", "/root")]
    public void The_template_schema_flags_what_the_reader_refuses(string json, string? flaggedAt)
    {
        using var document = JsonDocument.Parse(json);
        var problems = Problems(SchemaOf("Template"), document.RootElement);
        if (flaggedAt is null) Assert.Empty(problems);
        else Assert.Contains(problems, problem => problem.StartsWith(flaggedAt + ":", StringComparison.Ordinal) || problem.StartsWith(flaggedAt + "/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every committed schema, built once into a registry of its own, at addresses that keep their relative references
    /// (another kind of file refers to Template.schema.json for an inline template).
    /// </summary>
    private static readonly Lazy<Dictionary<string, JsonSchema>> Schemas = new(() =>
    {
        var options = new BuildOptions { SchemaRegistry = new SchemaRegistry() };
        var folder = Path.Combine(Root, ContentSchema.Folder);
        var template = ContentSchema.FileName("Template");
        // The template schema first: the others refer to it.
        return Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileName).OfType<string>()
            .OrderBy(name => name == template ? 0 : 1).ThenBy(name => name, StringComparer.Ordinal)
            .ToDictionary(name => name, name => JsonSchema.FromText(File.ReadAllText(Path.Combine(folder, name)), options, new Uri($"https://flingfolk.invalid/schema/{name}")));
    });

    private static JsonSchema SchemaOf(string type)
    {
        Assert.True(Schemas.Value.TryGetValue(ContentSchema.FileName(type), out var schema), $"no schema for {type} files in content/schema/");
        return schema;
    }

    /// <summary>Each failed check as "instance location: message", deepest first.</summary>
    private static List<string> Problems(JsonSchema schema, JsonElement instance)
    {
        var results = schema.Evaluate(instance, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (results.IsValid) return [];
        return (results.Details ?? [])
            .Where(detail => detail.Errors is { Count: > 0 })
            .SelectMany(detail => detail.Errors!.Select(error => $"{detail.InstanceLocation}: {error.Key}: {error.Value}"))
            .OrderByDescending(problem => problem.Length)
            .ToList();
    }
}
