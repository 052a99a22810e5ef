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
}
