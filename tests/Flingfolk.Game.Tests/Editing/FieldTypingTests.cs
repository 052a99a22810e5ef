using Flingfolk.Engine.Content;
using Flingfolk.Game.Editing;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>The keys the field panel takes while a designer types, against the ranges the reader holds fields to.</summary>
public sealed class FieldTypingTests
{
    private static readonly EditField Fraction = Number(ContentLimits.Of(LimitKind.Fraction));
    private static readonly EditField Size = Number(ContentLimits.Of(LimitKind.Size));
    private static readonly EditField Angle = Number(new ContentLimit(-180, 180, null));
    private static readonly EditField Throws = new("LevelConfiguration", "throwLimit", 3, new ContentLimit(1, 100, null), true, EditFieldKind.Whole);
    private static readonly EditField Reference = new("Hole", "markParticle", null, ContentLimits.AnyNumber, false, EditFieldKind.Name);
    private static readonly EditField Toggle = new("MeshRenderer", "castShadows", null, ContentLimits.AnyNumber, false, EditFieldKind.Toggle, Text: "true");

    public static TheoryData<EditField, string, char, string?> Keys => new()
    {
        // field, typed so far, key, the text after (null: the key is not taken)
        { Fraction, "", '-', null },            // nothing below 0
        { Fraction, "0", '.', "0." },
        { Fraction, "0.", '.', null },           // one point
        { Fraction, "0.5", '5', "0.55" },
        { Fraction, "", '2', null },             // past the top already
        { Fraction, "1", '0', null },            // 10: more digits only go further
        { Size, "", '0', "0" },                  // short of 0.001 for now: the next digits may reach it
        { Angle, "", '-', "-" },
        { Angle, "-18", '0', "-180" },
        { Angle, "-18", '1', null },             // past the bottom
        { Angle, "18", '1', null },
        { Throws, "10", '0', "100" },
        { Throws, "10", '1', null },
        { Throws, "4", '.', null },              // whole numbers only
        { Throws, "", '-', null },
        { Fraction, "", 'a', null },
        { Reference, "Stage1", '/', "Stage1/" },
        { Reference, "Stage1/", 'H', "Stage1/H" },
        { Reference, "Stage1", '%', null },
        { Toggle, "", '1', null },               // a toggle is clicked, never typed
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_is_taken_only_where_the_field_could_still_end_in_its_range(EditField field, string typed, char key, string? after) =>
        Assert.Equal(after, FieldTyping.Type(field, typed, key));

    [Theory]
    [InlineData("0", 0.001)]
    [InlineData("1200", 1000.0)]
    [InlineData("2.5", 2.5)]
    [InlineData("-", null)]
    [InlineData(".", null)]
    [InlineData("", null)]
    public void What_is_typed_is_kept_held_in_the_range(string typed, double? kept) => Assert.Equal(kept, FieldTyping.Held(Size, typed));

    [Fact]
    public void A_whole_number_is_kept_whole() => Assert.Equal(5, FieldTyping.Held(Throws, "4.6"));

    private static EditField Number(ContentLimit limit) => new("Test", "value", 0, limit, false);
}
