/*
 * Calls SceneryScatter.Place directly with a made-up course, cameras and layers, so no game or
 * content is needed. The Scatter helper fills in a far camera and one ground layer unless a test
 * passes its own. The last test checks ViewKeepOut by itself, with distances that can be worked
 * out by hand.
 */
using System.Numerics;
using Flingfolk.Game.Scenery;

namespace Flingfolk.Game.Tests.Scenery;

/// <summary>The scatter on its own, with a camera standing well off the course, where the view corridor matters.</summary>
public sealed class SceneryScatterTests
{
    private static readonly CourseBounds Course = new(-10, -10, 10, 10, 1);

    private static readonly Viewpoint[] FarCamera = [new(new Vector3(0, 8, -60), Vector2.UnitY)];

    /// <summary>
    /// The lowest height is left at its default, and maxHeight of 4 sets the top of the ranges
    /// checked in the sky and ground test.
    /// </summary>
    private static List<SceneryScatter.Layer> Layers(int count = 60, bool sky = false) =>
    [
        new(new SceneryLayer { count = count, innerDistance = 0, outerDistance = 80, minScale = 0.5f, maxScale = 2f, inSky = sky, maxHeight = 4 }, [1.5f, 2.5f]),
    ];

    private static List<SceneryPlacement> Scatter(int seed, IReadOnlyList<Viewpoint>? views = null, List<SceneryScatter.Layer>? layers = null) =>
        SceneryScatter.Place(Course, views ?? FarCamera, layers ?? Layers(), seed, viewMargin: 1f, groundHeight: -0.5f);

    [Fact]
    public void Nothing_stands_between_a_far_camera_and_the_course_nor_behind_it()
    {
        var placed = Scatter(seed: 11);

        // The checks below prove little on a handful of props, so a scatter that drops most of its
        // 60 fails first.
        Assert.True(placed.Count > 20, $"only {placed.Count} placed");
        var eye = new Vector2(0, -60);
        foreach (var prop in placed)
        {
            var ground = new Vector2(prop.Position.X, prop.Position.Z);
            Assert.True(Course.DistanceOutside(ground) >= prop.Radius, $"{prop} is on the course");
            // Steps of 2 from -10 to 10 test 121 course points, edges and corners included.
            for (var x = -10; x <= 10; x += 2)
            {
                for (var z = -10; z <= 10; z += 2)
                    Assert.True(ViewKeepOut.DistanceToSegment(ground, eye, new Vector2(x, z)) >= prop.Radius, $"{prop} hides course point ({x}, {z})");
            }
            // The camera looks along +Z, so a prop may reach back past the eye by less than its
            // radius but not stand wholly behind it.
            Assert.True(ground.Y - eye.Y > -prop.Radius, $"{prop} stands behind the camera");
        }
    }

    [Fact]
    public void One_seed_gives_one_scatter_and_another_seed_another()
    {
        Assert.Equal(Scatter(5), Scatter(5));
        Assert.NotEqual(Scatter(5), Scatter(6));
    }

    [Fact]
    public void Sky_props_stand_above_every_camera_and_ground_props_on_the_ground()
    {
        var views = new[] { new Viewpoint(new Vector3(0, 8, -60), Vector2.UnitY), new Viewpoint(new Vector3(0, 15, -40), Vector2.UnitY) };

        // The higher camera is at 15, so the range is 15 to 15 + 4. Measuring from the first
        // camera, at 8, would fall below it.
        Assert.All(Scatter(3, views, Layers(sky: true)), p => Assert.InRange(p.Position.Y, 15f, 19f));
        Assert.All(Scatter(3, views), p => Assert.InRange(p.Position.Y, -0.5f, 3.5f));
    }

    [Fact]
    public void A_band_with_no_room_outside_the_view_places_nothing_rather_than_crowding_the_course()
    {
        // Cameras all round the course: every point of the band lies between one of them and the course.
        var ring = new Viewpoint[8];
        // Eight cameras stand 45 degrees apart at 200 from the centre, well beyond the layer's
        // outer distance of 80.
        for (var i = 0; i < ring.Length; i++)
        {
            var a = i * MathF.Tau / ring.Length;
            ring[i] = new Viewpoint(new Vector3(MathF.Cos(a) * 200, 8, MathF.Sin(a) * 200), Vector2.Zero);
        }

        Assert.Empty(Scatter(1, ring));
    }

    /// <summary>
    /// The outline is the square course joined to the camera at (0, -60). The point (0, -40) lies
    /// in the wedge between them and gives 0, (0, -70) is 10 past the camera, and (-13, 13) is 3
    /// off a corner on both axes, which gives 4.2426.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, -40f, 0f)]
    [InlineData(13f, 0f, 3f)]
    [InlineData(0f, -70f, 10f)]
    [InlineData(-13f, 13f, 4.2426f)]
    public void The_keep_out_outline_spans_the_course_and_the_camera(float x, float z, float expected)
    {
        var keepOut = new ViewKeepOut(Course, FarCamera);

        Assert.Equal(expected, keepOut.DistanceOutside(new Vector2(x, z)), 3);
    }
}
