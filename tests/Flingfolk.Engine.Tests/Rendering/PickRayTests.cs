/*
 * Checks ray picking in two ways: against a box from hand-worked rays, and by a round trip through
 * a camera. The round trip projects a world point to a pixel, builds a ray back from that pixel,
 * and expects the ray to pass through the starting point.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class PickRayTests
{
    [Theory]
    // From outside in front, from inside (0), along a face's plane outside it, and pointing away.
    [InlineData(0, 0, -5, 0, 0, 1, 4f)]
    [InlineData(0, 0, 0, 0, 0, 1, 0f)]
    [InlineData(0, 2, -5, 0, 0, 1, null)]
    [InlineData(0, 0, -5, 0, 0, -1, null)]
    public void A_ray_meets_a_box_where_it_enters_it(float ox, float oy, float oz, float dx, float dy, float dz, float? entered)
    {
        // With a unit direction the result is a distance: from z = -5 to the face at z = -1 is 4.
        var ray = new PickRay(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)));

        Assert.Equal(entered, ray.Hits(new Vector3(-1), new Vector3(1)));
    }

    [Fact]
    public void The_ray_through_a_projected_point_passes_through_that_point()
    {
        var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.GetTempPath() });
        var eye = runtime.CreateNode("Eye");
        eye.WorldPosition = new Vector3(3, 8, -20);
        eye.LocalEulerAngles = new Vector3(20, 15, 0);
        var camera = eye.AddComponent<Camera>();
        var point = new Vector3(6, 1, 4);
        Assert.True(ScreenProjection.WorldToScreen(camera, runtime.Screen, point, out var pixel));

        var ray = PickRay.FromScreen(camera, runtime.Screen, pixel);

        // Projecting onto the direction gives the distance to the ray's closest approach to the
        // point.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.At(along), point) < 1e-3f);
        // The nearest point of a line through it along x is the point itself.
        Assert.Equal(0f, ray.NearestAlong(point, Vector3.UnitX), 2);
        // The plane through the point facing up is met at the point itself, so the distance
        // matches to two decimals.
        Assert.Equal(along, ray.Crosses(point, Vector3.UnitY)!.Value, 2);
    }
}
