using System.Numerics;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class ViewVolumeTests
{
    // Looking along +z from the origin, 60 degrees high, 16:9, 720 pixels high: at depth d the view reaches
    // d * tan(30) = 0.577 d up and 1.026 d across.
    private static readonly ViewVolume View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 0.3f, 100f, 720);

    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        { new Vector3(0f, 0f, 10f), 0.1f, true },
        // Behind the eye, and beyond the far plane, unless the sphere reaches back in.
        { new Vector3(0f, 0f, -5f), 1f, false },
        { new Vector3(0f, 0f, -1f), 1f, true },
        { new Vector3(0f, 0f, 120f), 1f, false },
        { new Vector3(0f, 0f, 100.9f), 1f, true },
        // Past the right edge at depth 10 (10.26 across): out when small, in when its radius reaches over.
        { new Vector3(14f, 0f, 10f), 1f, false },
        { new Vector3(12f, 0f, 10f), 1f, true },
        { new Vector3(-12f, 0f, 10f), 1f, true },
        // Above the top edge at depth 10 (5.77 up).
        { new Vector3(0f, 9f, 10f), 1f, false },
        { new Vector3(0f, -7f, 10f), 1f, true },
        // A hill far off to the side that is big enough to fill a corner.
        { new Vector3(60f, 0f, 30f), 30f, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_seen_when_any_of_it_may_reach_the_screen(Vector3 centre, float radius, bool seen) =>
        Assert.Equal(seen, View.Sees(centre, radius));

    [Fact]
    public void Size_on_screen_falls_with_depth_and_is_largest_at_the_eye()
    {
        var near = View.PixelDiameter(new Vector3(0f, 0f, 10.5f), 0.5f);
        var far = View.PixelDiameter(new Vector3(0f, 0f, 20.5f), 0.5f);

        // One unit across at depth 10 is 720 / (2 tan 30) / 10 = 62 pixels.
        Assert.InRange(near, 61f, 63f);
        Assert.InRange(far, 30f, 32f);
        Assert.Equal(float.MaxValue, View.PixelDiameter(new Vector3(0f, 0f, 0.2f), 0.5f));
    }

    [Fact]
    public void Without_a_camera_everything_is_seen_at_full_size()
    {
        var none = default(ViewVolume);

        Assert.True(none.Sees(new Vector3(0f, 0f, -1000f), 0f));
        Assert.Equal(float.MaxValue, none.PixelDiameter(Vector3.Zero, 1f));
    }
    // From five units up, looking along +z: at depth 20 the view spans heights -6.5 to 16.5 and 20.5 either side.
    private static readonly ViewVolume High = new(new Vector3(0f, 5f, 0f), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 0.3f, 1000f, 720);

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    public static TheoryData<Vector3, Vector3, bool> Casters => new()
    {
        // Above the top of the view, its shadow dropping straight onto the ground in view.
        { new Vector3(0f, 30f, 20f), Down, true },
        // Beside the view, the sun straight above: the shadow stays beside it too.
        { new Vector3(40f, 3f, 20f), Down, false },
        // A sun from the side a little: not enough to bring the shadow in; a low one from that side does.
        { new Vector3(40f, 3f, 20f), new Vector3(-1f, -1f, 0f), false },
        { new Vector3(40f, 3f, 20f), new Vector3(-4f, -1f, 0f), true },
        // Behind the eye, the sun behind it too: the shadow reaches forward into the view.
        { new Vector3(0f, 20f, -10f), new Vector3(0f, -1f, 1f), true },
        { new Vector3(0f, 20f, -10f), new Vector3(0f, -1f, -1f), false },
        // In view but further off than shadows are drawn.
        { new Vector3(0f, 1f, 200f), Down, false },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void A_caster_counts_when_its_shadow_may_fall_in_the_view(Vector3 centre, Vector3 light, bool casts) =>
        Assert.Equal(casts, High.MayShadow(centre, 0.5f, light, floor: -2f, reach: 160f));

    [Fact]
    public void A_light_that_does_not_fall_leaves_only_what_is_seen_casting()
    {
        var level = new Vector3(1f, 0f, 0f);

        Assert.True(High.MayShadow(new Vector3(0f, 5f, 20f), 0.5f, level, -2f, 160f));
        Assert.False(High.MayShadow(new Vector3(-60f, 5f, 20f), 0.5f, level, -2f, 160f));
        Assert.True(High.MayShadow(new Vector3(0f, 5f, 20f), 0.5f, Vector3.Zero, -2f, 160f));
        Assert.True(default(ViewVolume).MayShadow(new Vector3(0f, 0f, -1000f), 0f, Down, -2f, 160f));
    }
}
