using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>
/// Every JSON snippet of docs/levels.md's JSON sections works as printed: each is put where the page says it goes, in
/// a copy of the shipped content, and read by the game's reader.
/// </summary>
public sealed class LevelsPageSnippetTests
{
    /// <summary>The JSON half of the page starts here; what stands above it is the editor's.</summary>
    private const string JsonSections = "## 1. The template";

    private static string Page => DocSnippets.Page("levels.md");

    /// <summary>Each ```json block of the JSON sections, by the line it starts on.</summary>
    public static TheoryData<int> Snippets()
    {
        var data = new TheoryData<int>();
        foreach (var snippet in Blocks(Page)) data.Add(snippet.Line);
        return data;
    }

    [Theory]
    [MemberData(nameof(Snippets))]
    public void The_snippet_reads_as_the_content_the_page_says_it_is(int line)
    {
        var snippet = Blocks(Page).Single(b => b.Line == line);
        var json = JsonNode.Parse(snippet.Json)!.AsObject();
        using var content = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content.Path);

        if ((string?)json["type"] == nameof(LevelDataSO)) CatalogueEntry(content, json);
        else if (json.ContainsKey("cameraPoint")) Assert.All(DocSnippets.PlaceStage(content, json, snippet.Before, $"docs/levels.md:{line}").outsideView, entry => Assert.NotNull(entry.node));
        else Assert.Fail($"docs/levels.md:{line}: a JSON snippet of no kind this test reads (a catalogue entry or a stage); teach the test how to read it");
    }

    /// <summary>Appended to the catalogue as the page says, with the level it names made from Level01: the level is read, in its world.</summary>
    private static void CatalogueEntry(TempFolder content, JsonObject entry)
    {
        var level = JsonNode.Parse(File.ReadAllText(content.File("Levels/Level01.json")))!;
        level["root"]!["name"] = "Frost09";
        level["root"]!["components"]!["LevelConfiguration"]!["throwLimit"] = 2;
        File.WriteAllText(content.File((string)entry["levelTemplate"]! + ".json"), level.ToJsonString());

        var levels = Append(content, entry).levels;
        Assert.Equal(("Levels/Frost/Frost09", 2, 2), (levels[^1].levelTemplate!.AssetName, levels[^1].world, levels[^1].ThrowLimit));

        // The mistake the page warns of is refused as it quotes it.
        entry["world"] = 0;
        var refused = Assert.Throws<ContentException>(() => Append(content, entry));
        Assert.Contains("world 0 ('MEADOW') already ended before level 25", refused.Message);
    }

    private static LevelsDataSO Append(TempFolder content, JsonObject entry)
    {
        var file = content.File("Data/LevelsData.json");
        var catalogue = JsonNode.Parse(File.ReadAllText(PhysicsLevel.ContentRoot + "/Data/LevelsData.json"))!;
        catalogue["levels"]!.AsArray().Add(entry.DeepClone());
        File.WriteAllText(file, catalogue.ToJsonString());
        return new AssetStore(content.Path).Load<LevelsDataSO>("Data/LevelsData");
    }

    private static List<(int Line, string Json, string Before)> Blocks(string page) => DocSnippets.Blocks(page, JsonSections);

}
