namespace Flingfolk.Game.Tests.Support;

/// <summary>The ```json blocks of a page of docs/, with the line each starts on and the paragraph before it.</summary>
public static class DocSnippets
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
}
