/*
 * Checks the pure calculation that picks a camera's vertical angle from the window's aspect ratio.
 * Fixed window sizes cover the narrow and the wide case, one test covers the upper bound, and a
 * property test checks the general rules over random pairs of ratios. With 40 degrees vertical and
 * at least 56 horizontal, the switch from widening to the designed angle lies near tan 28 / tan 20
 * = 1.46.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Flingfolk.Game.Camera;

namespace Flingfolk.Game.Tests.Camera;

public sealed class AspectFieldOfViewTests
{
    private const float Vertical = 40f;
    private const float MinHorizontal = 56f;
    private const float MaxVertical = 90f;

    private static float VerticalAt(float aspect) => AspectFieldOfView.VerticalFor(aspect, Vertical, MinHorizontal, MaxVertical);

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1080, 1920)]
    public void A_narrow_window_widens_the_vertical_angle_to_keep_the_horizontal_extent(int width, int height)
    {
        // The cast comes before the division; as integers, 800 / 600 would give 1.
        var aspect = (float)width / height;
        var vertical = VerticalAt(aspect);

        Assert.True(vertical > Vertical, $"{vertical} should be wider than {Vertical} at {width}x{height}");
        Assert.Equal(MinHorizontal, AspectFieldOfView.HorizontalFor(aspect, vertical), 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(5120, 1440)]
    public void A_wide_window_keeps_the_designed_vertical_angle_and_only_gains_at_the_sides(int width, int height)
    {
        var aspect = (float)width / height;

        Assert.Equal(Vertical, VerticalAt(aspect));
        Assert.True(AspectFieldOfView.HorizontalFor(aspect, Vertical) >= MinHorizontal);
    }

    [Fact]
    public void A_very_tall_window_stops_at_the_upper_bound()
    {
        // Keeping 56 degrees across at a ratio of 0.2 would take about 139 degrees, so the bound
        // cuts in.
        Assert.Equal(MaxVertical, VerticalAt(0.2f));
        // When the bound lies below the designed angle, the designed angle wins.
        Assert.Equal(Vertical, AspectFieldOfView.VerticalFor(0.2f, Vertical, MinHorizontal, maxVertical: 10f));
    }

    /// <summary>
    /// Ratios run from 0.2 to 6 in steps of 0.01, and each pair is sorted so that the narrower
    /// window comes first. The horizontal extent may fall short only where the vertical angle has
    /// reached its bound.
    /// </summary>
    [Property(MaxTest = 500)]
    public Property The_angle_never_shrinks_below_the_design_never_passes_the_bound_and_narrows_as_the_window_widens() =>
        Prop.ForAll(Gen.Choose(20, 600).Select(n => n / 100f).Two().ToArbitrary(), pair =>
        {
            var (a, b) = pair;
            var (narrow, wide) = a <= b ? (a, b) : (b, a);
            var atNarrow = VerticalAt(narrow);
            var atWide = VerticalAt(wide);
            var keepsExtent = atNarrow >= MaxVertical - 0.001f || AspectFieldOfView.HorizontalFor(narrow, atNarrow) >= MinHorizontal - 0.01f;
            return atNarrow >= Vertical && atNarrow <= MaxVertical && atWide <= atNarrow && keepsExtent;
        });
}
