/*
 * Checks TextWrap.Wrap with a fixed-width measure, so a width reads as a character count.
 */
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

/// <summary>Lines broken to a width, measured here as ten units a character.</summary>
public sealed class TextWrapTests
{
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At 90 units nine characters fit: "one two" takes 7, and adding " three" would make 13.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, "short")]
    [InlineData("one two three four", 90f, "one two\\nthree\\nfour")]
    [InlineData("kept\\nbreak here too", 90f, "kept\\nbreak\\nhere too")]
    [InlineData("Levels/Frost/Frost08.json at x", 100f, "Levels/Fro\\nst/Frost08\\n.json at x")]
    [InlineData("anything at all", 0f, "anything at all")]
    [InlineData("", 50f, "")]
    public void Text_breaks_at_spaces_and_inside_a_word_only_when_it_is_wider_than_the_line(string text, float width, string expected)
    {
        var wrapped = TextWrap.Wrap(text.Replace("\\n", "\n"), width, Measure);

        Assert.Equal(expected.Replace("\\n", "\n"), wrapped);
        // A width of 0 leaves the text whole, so there is no limit to check.
        if (width > 0f) Assert.All(wrapped.Split('\n'), line => Assert.True(Measure(line) <= width, $"'{line}' is wider than {width}"));
    }
}
