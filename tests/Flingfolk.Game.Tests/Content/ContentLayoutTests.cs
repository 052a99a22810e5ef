using System.Text.Json;

namespace Flingfolk.Game.Tests.Content;

/// <summary>Content reads like a designer's file: every vector, colour and size on one line.</summary>
public sealed class ContentLayoutTests
{
    [Fact]
    public void Every_content_file_writes_its_number_lists_on_one_line()
    {
        var root = ContentLayout.SourceContentRoot() ?? Path.Combine(AppContext.BaseDirectory, "content");
        var rewrite = Environment.GetEnvironmentVariable(ContentLayout.RewriteVariable) == "1";
        var spread = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            var lines = ContentLayout.LinesOfSpreadNumberLists(text);
            if (lines.Count == 0) continue;
            if (rewrite) File.WriteAllText(file, ContentLayout.WithNumberListsOnOneLine(text));
            else spread.AddRange(lines.Select(line => $"{Path.GetRelativePath(root, file)}:{line}"));
        }
        Assert.True(spread.Count == 0,
            $"These number lists are spread over several lines; write each on one line, as [17, -0.5, 0] " +
            $"(or run this test with {ContentLayout.RewriteVariable}=1 to have it done):\n" + string.Join("\n", spread));
    }

    [Theory]
    [InlineData("{\n  \"position\": [\n    17,\n    -0.5,\n    0\n  ]\n}", "{\n  \"position\": [17, -0.5, 0]\n}")]
    // The spelling of each number is kept, not just its value.
    [InlineData("{\"c\": [\n1.50, -0.0,\n 1e3, 2E-2]}", "{\"c\": [1.50, -0.0, 1e3, 2E-2]}")]
    // A list of vectors keeps its own lines; each vector in it is joined.
    [InlineData("[\n  [\n    1,\n    2\n  ],\n  [3, 4]\n]", "[\n  [1, 2],\n  [3, 4]\n]")]
    // Lists that are not all numbers, and a list holding a comment, are the designer's to lay out.
    [InlineData("[\n  1,\n  \"two\"\n]", "[\n  1,\n  \"two\"\n]")]
    [InlineData("[\n  1, // first\n  2\n]", "[\n  1, // first\n  2\n]")]
    [InlineData("[\n  {\"a\": 1},\n  2\n]", "[\n  {\"a\": 1},\n  2\n]")]
    [InlineData("{\"empty\": [\n]}", "{\"empty\": [\n]}")]
    // Brackets inside a string are text, not a list.
    [InlineData("{\"s\": \"[1,\\n2]\", \"v\": [1,\n2]}", "{\"s\": \"[1,\\n2]\", \"v\": [1, 2]}")]
    // Numbers in a list inside an object inside a list count for the inner list only.
    [InlineData("[{\"v\": [\n1, 2]}, \"x\"]", "[{\"v\": [1, 2]}, \"x\"]")]
    // Text outside ASCII before a list keeps the byte offsets right.
    [InlineData("{\"name\": \"Zoë ☃\", \"v\": [\n1,\n2]}", "{\"name\": \"Zoë ☃\", \"v\": [1, 2]}")]
    public void Spread_number_lists_are_joined_and_nothing_else_changes(string before, string after)
    {
        var joined = ContentLayout.WithNumberListsOnOneLine(before);

        Assert.Equal(after, joined);
        Assert.Empty(ContentLayout.LinesOfSpreadNumberLists(joined));
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        using var original = JsonDocument.Parse(before, options);
        using var rewritten = JsonDocument.Parse(joined, options);
        Assert.True(JsonElement.DeepEquals(original.RootElement, rewritten.RootElement));
    }

    [Fact]
    public void A_spread_list_is_reported_at_the_line_it_opens_on()
    {
        var text = "{\n  \"a\": [1, 2],\n  \"b\": [\n    3,\n    4\n  ],\n  \"c\": [5,\n 6]\n}";

        Assert.Equal([3, 7], ContentLayout.LinesOfSpreadNumberLists(text));
    }
}
