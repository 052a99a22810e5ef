/*
 * Checks the text layout ContentFormat gives to JSON, and that parsing and writing lose nothing.
 * Most tests parse a compact string, write it and compare the exact result, line breaks included.
 * A property test then does the round trip on random JSON text from Tree.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content.Writing;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Flingfolk.Engine.Tests.Content.Writing;

public sealed class ContentFormatTests
{
    [Theory]
    // A small object stays on one line, the file's last line ends too.
    [InlineData("{\"type\":\"Material\",\"color\":\"#8BCB6B\"}", "{ \"type\": \"Material\", \"color\": \"#8BCB6B\" }\n")]
    // Numbers and strings keep the spelling they were read with.
    [InlineData("{\"p\":[16.0,-0.50,1e3],\"s\":\"caf\\u00e9\"}", "{ \"p\": [16.0, -0.50, 1e3], \"s\": \"caf\\u00e9\" }\n")]
    // A list holding an object goes one entry a line, however short; its parents spread with it.
    [InlineData("{\"a\":{\"stages\":[{\"hole\":\"H\"}]}}", "{\n  \"a\": {\n    \"stages\": [\n      { \"hole\": \"H\" }\n    ]\n  }\n}\n")]
    // Empty ones stay short; keys keep their order.
    [InlineData("{\"z\":{},\"a\":[],\"m\":null}", "{ \"z\": {}, \"a\": [], \"m\": null }\n")]
    public void Writes_the_content_layout(string json, string expected)
    {
        Assert.Equal(expected, ContentFormat.Write(ContentFormat.Parse(Encoding.UTF8.GetBytes(json))));
    }

    [Fact]
    public void A_line_that_would_pass_the_width_is_spread_but_a_vector_never_is()
    {
        // Sixty numbers make 348 characters with their separators, and still stay on one line.
        var numbers = string.Join(", ", Enumerable.Range(0, 60).Select(i => $"{i}.5"));
        // Doubled braces stand for single ones in an interpolated string. The long name forces the
        // outer object to spread, while "o" fits on its own line and stays whole.
        var text = ContentFormat.Write(ContentFormat.Parse(Encoding.UTF8.GetBytes($"{{\"name\":\"{new string('n', 100)}\",\"v\":[{numbers}],\"o\":{{\"a\":1}}}}")));

        Assert.Equal($"{{\n  \"name\": \"{new string('n', 100)}\",\n  \"v\": [{numbers}],\n  \"o\": {{ \"a\": 1 }}\n}}\n", text);
    }

    [Fact]
    public void Exactly_the_width_fits_and_one_more_spreads()
    {
        // "{ "k": "…" }" is 11 characters around the text.
        Assert.Single(ContentFormat.Write(Object(ContentFormat.Width - 11)).TrimEnd('\n').Split('\n'));
        // A text of Width - 10 makes the line one character too long, so it becomes three lines:
        // the opening brace, the member and the closing brace.
        Assert.Equal(3, ContentFormat.Write(Object(ContentFormat.Width - 10)).TrimEnd('\n').Split('\n').Length);

        static JsonNode Object(int length) => new JsonObject { ["k"] = new string('x', length) };
    }

    [Fact]
    public void A_comment_is_refused_with_its_line_rather_than_dropped()
    {
        // The comment follows a value on the second line, so the reported line must be counted
        // from the text.
        var failure = Assert.Throws<JsonException>(() => ContentFormat.Parse(Encoding.UTF8.GetBytes("{\n  \"a\": 1, // why\n  \"b\": 2\n}")));
        Assert.Contains("line 2", failure.Message);
    }

    [Fact]
    public void Values_built_in_code_are_written_plainly_and_unescaped()
    {
        var node = new JsonObject { ["name"] = "Zoë's <row>", ["position"] = new JsonArray(1.5f, 0, -2) };
        Assert.Equal("{ \"name\": \"Zoë's <row>\", \"position\": [1.5, 0, -2] }\n", ContentFormat.Write(node));
    }

    /// <summary>Whatever the tree, its written form reads back to the same tree and writes the same bytes again.</summary>
    [Property(MaxTest = 300)]
    public Property Writing_what_was_read_gives_the_same_bytes() =>
        Prop.ForAll(Tree(4).Select(tree => $"{{\"root\":{tree}}}").ToArbitrary(), json =>
        {
            var first = ContentFormat.ToBytes(ContentFormat.Parse(Encoding.UTF8.GetBytes(json)));
            var reread = ContentFormat.Parse(first);
            var second = ContentFormat.ToBytes(reread);
            // The bytes show that the layout is stable once written. The tree is compared with one
            // that JsonNode.Parse reads from the starting text, so a value lost in the first parse
            // would show too.
            return first.AsSpan().SequenceEqual(second) && JsonNode.DeepEquals(reread, JsonNode.Parse(json));
        });

    private static Gen<string> Tree(int depth)
    {
        var scalar = Gen.OneOf(
            Gen.Elements("0", "-0.5", "16.0", "1e3", "2E-2", "123456789", "true", "false", "null"),
            Gen.Elements("\"\"", "\"Stage1/Hole\"", "\"Zo\\u00eb\"", "\"a \\\"quoted\\\" b\"", "\"Props/Materials/Canyon/RedRock\""));
        if (depth == 0) return scalar;
        var inner = Tree(depth - 1);
        // Lists of numbers alone get their own generator because the layout treats them
        // differently from other lists.
        var numbers = Gen.Elements("1", "-2.25", "0.0").ArrayOf().Select(items => $"[{string.Join(",", items)}]");
        var array = inner.ArrayOf().Select(items => $"[{string.Join(",", items)}]");
        var key = Gen.Elements("name", "position", "children", "components", "k", "a long key of many words");
        // Keys come from a short list and can be drawn twice; the first of each is kept, since an
        // object with a repeated key cannot make the round trip.
        var obj = Gen.Zip(key, inner).ArrayOf().Select(members =>
            "{" + string.Join(",", members.DistinctBy(m => m.Item1).Select(m => $"\"{m.Item1}\":{m.Item2}")) + "}");
        // Out of 8 parts, 2 go to scalars, 1 to number lists, 2 to mixed lists and 3 to objects.
        return Gen.Frequency((2, scalar), (1, numbers), (2, array), (3, obj));
    }
}
