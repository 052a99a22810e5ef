using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Tests.Support;

/// <summary>The ```json blocks of a page of docs/, with the line each starts on and the paragraph before it.</summary>
public static partial class DocSnippets
{
    /// <summary>The page's text, from the repository's docs/ folder above the test's folder.</summary>
    public static string Page(string name)
    {
        var source = Content.ContentLayout.SourceContentRoot();
        Assert.True(source is not null, "the repository's content/ and docs/ were not found above the test's folder");
        return File.ReadAllText(Path.Combine(source, "..", "docs", name));
    }

    /// <summary>Every block from the heading <paramref name="from"/> on (the whole page when it is null).</summary>
    public static List<(int Line, string Json, string Before)> Blocks(string page, string? from = null)
    {
        ArgumentNullException.ThrowIfNull(page);
        var start = from is null ? 0 : page.IndexOf(from, StringComparison.Ordinal);
        Assert.True(start >= 0, $"the page has no \"{from}\" heading");
        var blocks = new List<(int, string, string)>();
        for (var at = page.IndexOf("```json\n", start, StringComparison.Ordinal); at >= 0; at = page.IndexOf("```json\n", at + 1, StringComparison.Ordinal))
        {
            var body = at + "```json\n".Length;
            var end = page.IndexOf("```", body, StringComparison.Ordinal);
            var paragraph = page.LastIndexOf("\n\n", Math.Max(0, at - 2), StringComparison.Ordinal);
            blocks.Add((1 + page[..at].Count(c => c == '\n'), page[body..end], page[(paragraph < 0 ? 0 : paragraph)..at]));
        }
        return blocks;
    }

    /// <summary>
    /// A stage snippet put in place of the stage with its camera point, in the level file the text before it names
    /// (<paramref name="at"/> says where the snippet stands, for the failures); the stage as the level reads it back.
    /// </summary>
    public static LevelStage PlaceStage(TempFolder content, JsonObject stage, string before, string at)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(stage);
        var named = LevelFile().Matches(before);
        Assert.True(named.Count > 0, $"{at}: the text before a stage snippet names no level file (as `Levels/Canyon/Canyon04.json`) for it to go in");
        var file = named[^1].Value;
        var level = JsonNode.Parse(File.ReadAllText(content.File(file)))!;
        var stages = level["root"]!["components"]!["LevelConfiguration"]!["levelStages"]!.AsArray();
        var index = stages.Select(s => (string?)s!["cameraPoint"]).ToList().IndexOf((string?)stage["cameraPoint"]);
        Assert.True(index >= 0, $"{at}: {file} has no stage with the camera point {stage["cameraPoint"]}");
        stages[index] = stage.DeepClone();
        File.WriteAllText(content.File(file), level.ToJsonString());

        var read = new AssetStore(content.Path).Load<Template>(file[..^AssetStore.Extension.Length]);
        var placed = read.Root.GetComponent<LevelConfiguration>()!.levelStages[index];
        Assert.Equal(stage["outsideView"]?.AsArray().Count ?? 0, placed.outsideView.Count);
        return placed;
    }

    [GeneratedRegex(@"Levels/[A-Za-z0-9_/]+\.json")]
    private static partial Regex LevelFile();
}
