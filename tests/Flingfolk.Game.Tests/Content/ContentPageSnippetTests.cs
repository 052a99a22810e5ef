using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// Every JSON snippet of docs/content.md works as printed: a node entry placed in a level, a stage put in the level
/// the text names, a wardrobe entry in the wardrobe, a whole file as a file of its own, each read in a copy of the
/// shipped content.
/// </summary>
public sealed class ContentPageSnippetTests
{
    public static TheoryData<int> Snippets()
    {
        var data = new TheoryData<int>();
        foreach (var snippet in DocSnippets.Blocks(DocSnippets.Page("content.md"))) data.Add(snippet.Line);
        return data;
    }

    [Theory]
    [MemberData(nameof(Snippets))]
    public void The_snippet_reads_as_the_content_the_page_says_it_is(int line)
    {
        var snippet = DocSnippets.Blocks(DocSnippets.Page("content.md")).Single(b => b.Line == line);
        var json = JsonNode.Parse(snippet.Json)!.AsObject();
        using var content = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content.Path);
        var at = $"docs/content.md:{line}";

        if (json.ContainsKey("type")) WholeFile(content, json);
        else if (json.ContainsKey("cameraPoint")) DocSnippets.PlaceStage(content, json, snippet.Before, at);
        else if (json.ContainsKey("id") && json.ContainsKey("kind")) WardrobeEntry(content, json);
        else if (json.ContainsKey("name") || json.ContainsKey("template")) NodeEntry(content, json);
        else Assert.Fail($"{at}: a JSON snippet of no kind this test reads (a file, a node entry, a stage, a wardrobe entry); teach the test how to read it");
    }

    /// <summary>Written as a file of its own, one folder down as a level is, and read as its type.</summary>
    private static void WholeFile(TempFolder content, JsonObject file)
    {
        Directory.CreateDirectory(content.File("Snippets"));
        File.WriteAllText(content.File("Snippets/Snippet.json"), file.ToJsonString());

        var read = new AssetStore(content.Path).Load<Asset>("Snippets/Snippet");
        Assert.Equal((string)file["type"]!, read.GetType().Name);
    }

    /// <summary>Placed under a level's root, beside its course: the level reads with it.</summary>
    private static void NodeEntry(TempFolder content, JsonObject entry)
    {
        var level = JsonNode.Parse(File.ReadAllText(content.File("Levels/Level01.json")))!;
        // A second crowd would stand for no one; the snippet of the crowd is the level's own.
        var children = level["root"]!["children"]!.AsArray();
        if ((string?)entry["name"] == "Crowd") children.Remove(children.Single(c => (string?)c!["name"] == "Crowd"));
        children.Add(entry.DeepClone());
        File.WriteAllText(content.File("Levels/Level01.json"), level.ToJsonString());

        var root = new AssetStore(content.Path).Load<Template>("Levels/Level01").Root;
        Assert.NotNull(root.Children.LastOrDefault(c => c.Name == ((string?)entry["name"] ?? c.Name)));
    }

    /// <summary>In place of the wardrobe's entry of the same id, or appended when it has none.</summary>
    private static void WardrobeEntry(TempFolder content, JsonObject entry)
    {
        var wardrobe = JsonNode.Parse(File.ReadAllText(content.File("Data/Cosmetics.json")))!;
        var list = wardrobe["cosmetics"]!.AsArray();
        var same = list.Select(c => (string?)c!["id"]).ToList().IndexOf((string?)entry["id"]);
        if (same >= 0) list[same] = entry.DeepClone();
        else list.Add(entry.DeepClone());
        File.WriteAllText(content.File("Data/Cosmetics.json"), wardrobe.ToJsonString());

        var read = new AssetStore(content.Path).Load<CosmeticCatalogue>("Data/Cosmetics");
        Assert.Contains(read.cosmetics, c => c.id == (string?)entry["id"]);
    }

}
