using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class BodyFormRuleTests
{
    public static TheoryData<BodyForm, float, BodyForm> Steps => new()
    {
        // Well on either side, each form goes where the size says.
        { BodyForm.Parts, 400f, BodyForm.Parts },
        { BodyForm.Parts, 20f, BodyForm.Merged },
        { BodyForm.Merged, 20f, BodyForm.Merged },
        { BodyForm.Merged, 400f, BodyForm.Parts },
        // Inside the gap, a body keeps the form it had.
        { BodyForm.Parts, 140f, BodyForm.Parts },
        { BodyForm.Merged, 140f, BodyForm.Merged },
        // Right at the switch points it has not crossed them yet.
        { BodyForm.Parts, BodyFormRule.MergeBelowPixels, BodyForm.Parts },
        { BodyForm.Merged, BodyFormRule.PartsAbovePixels, BodyForm.Merged },
        // A body reaching the eye is as large as it gets; a size that cannot be worked out changes nothing.
        { BodyForm.Merged, float.MaxValue, BodyForm.Parts },
        { BodyForm.Merged, float.NaN, BodyForm.Merged },
        { BodyForm.Parts, float.NaN, BodyForm.Parts },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_body_changes_form_only_past_the_far_switch_point(BodyForm current, float pixels, BodyForm expected) =>
        Assert.Equal(expected, BodyFormRule.Next(current, pixels));

    [Fact]
    public void A_body_wavering_about_either_switch_point_changes_form_once()
    {
        // A crowd member drawn in parts rocking about the merge point as the camera backs off, then about the other
        // point as it comes back in: each crossing counts once, the wobble around it never.
        var sizes = new[] { 131f, 126f, 130f, 124f, 132f, 127f, 140f, 158f, 163f, 157f, 162f, 155f };
        var form = BodyForm.Parts;
        var changes = 0;
        foreach (var size in sizes)
        {
            var next = BodyFormRule.Next(form, size);
            if (next != form) changes++;
            form = next;
        }

        Assert.Equal(BodyForm.Parts, form);
        Assert.Equal(2, changes);
    }

    [Theory]
    [InlineData(30f, BodyForm.Merged)]
    [InlineData(143f, BodyForm.Merged)]
    [InlineData(145f, BodyForm.Parts)]
    [InlineData(500f, BodyForm.Parts)]
    public void A_body_seen_first_takes_the_form_of_its_side_of_the_gap(float pixels, BodyForm expected) =>
        Assert.Equal(expected, BodyFormRule.First(pixels));
}
