using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Editing;

/// <summary>
/// Adds a level to the campaign as a designer would by hand, without the slips: a copy of a level written as a new
/// file beside its world's levels, dressed in its world (the sky, fog and course ground of the world's first level),
/// with its throw limit in its own file, and entered in the catalogue at the end of its world.
/// </summary>
public static class NewLevel
{
    /// <summary>The catalogue's asset.</summary>
    public const string Catalogue = "Data/LevelsData";

    /// <summary>
    /// Writes the level <paramref name="name"/> into world <paramref name="world"/> (from 0) and enters it in the
    /// catalogue. <paramref name="copyFrom"/> is the template copied (by default the catalogue's first level).
    /// </summary>
    /// <exception cref="ArgumentException">The name, world or throw limit cannot be used (the message says why).</exception>
    /// <exception cref="ContentException">The catalogue or a level it names cannot be read, or the new level does not read back.</exception>
    /// <exception cref="ContentChangedException">The catalogue changed on disk while the level was added, or the level's file exists.</exception>
    public static NewLevelResult Add(AssetStore store, string name, int world, int throwLimit, string? copyFrom = null)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/') || !AssetStore.IsValidName(name))
            throw new ArgumentException($"'{name}' cannot name a level: use letters, digits, '_', '-' or '.', as \"Frost09\"", nameof(name));
        if (throwLimit is < 1 or > 100) throw new ArgumentException($"a throw limit is 1 to 100, not {throwLimit}", nameof(throwLimit));

        var catalogue = ContentDocument.Open(store, Catalogue);
        var worlds = catalogue.Root["worlds"] as JsonArray ?? [];
        var levels = catalogue.Root["levels"] as JsonArray
            ?? throw new ContentException(catalogue.File, "$.levels", "expected the list of levels");
        var worldCount = Math.Max(1, worlds.Count);
        if (world < 0 || world >= worldCount)
            throw new ArgumentException($"there is no world {world}: the catalogue has {worldCount}, numbered from 0 ({string.Join(", ", worlds.Select((w, i) => $"{i} {w?["name"]}"))})", nameof(world));

        var ofWorld = levels.Select((entry, index) => (entry, index)).Where(level => WorldOf(level.entry) == world).ToList();
        var firstOfWorld = ofWorld.Count > 0 ? TemplateOf(ofWorld[0].entry) : null;
        var source = copyFrom ?? TemplateOf(levels.FirstOrDefault()) ?? throw new ArgumentException("the catalogue has no level to copy; name one to copy from", nameof(copyFrom));
        // Beside the world's levels (Levels/Frost/...); a world with none yet starts beside the copied one.
        var folder = Folder(ofWorld.Count > 0 ? TemplateOf(ofWorld[^1].entry) ?? source : source);
        var asset = folder.Length > 0 ? $"{folder}/{name}" : name;
        if (store.HasFile(asset)) throw new ArgumentException($"{AssetStore.RelativeFile(asset)} exists already; choose another name", nameof(name));

        var level = ContentDocument.Open(store, source);
        var copy = (JsonObject)level.Root.DeepClone();
        var root = copy["root"] as JsonObject ?? throw new ContentException(level.File, "$.root", "expected the level's root node entry");
        root["name"] = name;
        var configuration = root["components"]?["LevelConfiguration"] as JsonObject
            ?? throw new ContentException(level.File, "$.root.components.LevelConfiguration", "expected the level's LevelConfiguration to copy");
        if (firstOfWorld is not null && firstOfWorld != source) DressInWorld(configuration, root, ContentDocument.Open(store, firstOfWorld).Root);
        configuration["throwLimit"] = throwLimit;

        var entry = new JsonObject { ["type"] = "LevelDataSO", ["levelTemplate"] = asset, ["world"] = world };
        // A world's levels stand together, so a level of an earlier world goes in after that world's last one.
        var index = ofWorld.Count > 0 ? ofWorld[^1].index + 1 : levels.Count;
        var catalogueBefore = store.ReadBytes(Catalogue);
        var written = ContentDocument.New(asset, copy);
        written.Save(store);
        levels.Insert(index, entry);
        try
        {
            catalogue.Save(store);
            // Read back with every check content from disk gets, so what was written is a level the game plays.
            new AssetStore(store.ContentRoot).Load<LevelsDataSO>(Catalogue);
        }
        catch
        {
            // Nothing half-added stays behind: the catalogue as it was, and no new file.
            if (!store.ReadBytes(Catalogue).AsSpan().SequenceEqual(catalogueBefore) && catalogue.ToBytes().AsSpan().SequenceEqual(store.ReadBytes(Catalogue)))
                AtomicFile.Write(store.FileOf(Catalogue), catalogueBefore);
            written.Delete(store);
            throw;
        }
        return new NewLevelResult(asset, index, index < levels.Count - 1);
    }

    /// <summary>The sky, fog and course ground of the world's first level, so a copy of a meadow level is not grass in the snow.</summary>
    private static void DressInWorld(JsonObject configuration, JsonObject root, JsonObject worldLevel)
    {
        var worldRoot = worldLevel["root"] as JsonObject;
        if (worldRoot?["components"]?["LevelConfiguration"] is JsonObject worldConfiguration)
        {
            foreach (var key in (string[])["skyBoxMaterial", "fogConfiguration"])
            {
                if (worldConfiguration[key] is { } value) configuration[key] = value.DeepClone();
                else configuration.Remove(key);
            }
        }
        if (Ground(root) is not { } ground || worldRoot is null) return;
        var material = Ground(worldRoot)?["components"]?["MeshRenderer"]?["material"];
        var components = ground["components"] as JsonObject;
        if (material is null)
        {
            (components?["MeshRenderer"] as JsonObject)?.Remove("material");
            return;
        }
        if (components is null) ground["components"] = components = [];
        if (components["MeshRenderer"] is not JsonObject renderer) components["MeshRenderer"] = renderer = [];
        renderer["material"] = material.DeepClone();
    }

    /// <summary>The entry of the course's ground: <c>Course/Ground</c>, as every shipped level has it.</summary>
    private static JsonObject? Ground(JsonObject root) =>
        Child(Child(root, "Course"), "Ground");

    private static JsonObject? Child(JsonObject? node, string name) =>
        (node?["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(child => child["name"]?.GetValueKind() == System.Text.Json.JsonValueKind.String && (string?)child["name"] == name);

    private static int WorldOf(JsonNode? entry) => entry?["world"] is JsonValue value && value.TryGetValue<int>(out var world) ? world : 0;

    private static string? TemplateOf(JsonNode? entry) => entry?["levelTemplate"] is JsonValue value && value.TryGetValue<string>(out var name) ? name : null;

    private static string Folder(string asset) => asset.LastIndexOf('/') is var slash and > 0 ? asset[..slash] : "";
}
