using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Content;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>The catalogue entry docs/levels.md prints, appended as it says, makes a level the game reads.</summary>
public sealed class LevelsPageSnippetTests
{
    [Fact]
    public void The_catalogue_snippet_works_as_printed_and_the_mistake_it_warns_of_is_refused_as_quoted()
    {
        var source = ContentLayout.SourceContentRoot();
        Assert.True(source is not null, "the repository's content/ and docs/ were not found above the test's folder");
        var page = File.ReadAllText(Path.Combine(source, "..", "docs", "levels.md"));
        var section = page[page.IndexOf("## 4. The catalogue", StringComparison.Ordinal)..];
        var start = section.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        var entry = JsonNode.Parse(section[start..section.IndexOf("```", start, StringComparison.Ordinal)])!.AsObject();

        using var content = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content.Path);
        // The level the snippet names: a copy of Level01, with its throw limit in its own file as the page says.
        var level = JsonNode.Parse(File.ReadAllText(content.File("Levels/Level01.json")))!;
        level["root"]!["name"] = "Frost09";
        level["root"]!["components"]!["LevelConfiguration"]!["throwLimit"] = 2;
        File.WriteAllText(content.File((string)entry["levelTemplate"]! + ".json"), level.ToJsonString());

        var levels = Append(content, entry).levels;
        Assert.Equal(("Levels/Frost/Frost09", 2, 2), (levels[^1].levelTemplate!.AssetName, levels[^1].world, levels[^1].ThrowLimit));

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
}
