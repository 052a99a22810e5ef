/*
 * Checks which collider a ray reports and where it was hit. Each case builds one scene and casts
 * the same downward ray from y = 5; only layer mask, length and expected result differ.
 */
using System.Numerics;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Theory]
    [InlineData(~0, 20f, "Ball", 2.5f)]
    [InlineData(~(1 << 8), 20f, "Ground", 4.5f)] // the ball's layer masked out
    [InlineData(~0, 2f, null, 0f)] // too short
    public void FindsTheNearestSolidColliderOnTheMaskedLayers(int layerMask, float maxDistance, string? expected, float distance)
    {
        using var scene = new PhysicsScene();
        scene.Ground(top: 0.5f);
        scene.Physics.Gravity = Vector3.Zero;
        scene.Sphere(new Vector3(0, 2, 0), name: "Ball", layer: 8);
        scene.Trigger(new Vector3(0, 4, 0), Vector3.One, "Zone"); // triggers are not hit
        scene.RunSteps(1);

        // The direction has length 2, yet distances are in world units: the ball's top is at 2.5,
        // so the ray hits at 5 - 2.5 = 2.5.
        var found = scene.Physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), maxDistance, out var hit, layerMask);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Node.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(5f - distance, hit.Point.Y, 1e-3f);
        Assert.Equal(1f, hit.Normal.Y, 1e-3f);
    }
}
