/*
 * Sizes a sphere from its node's scale, as a diameter for content checks and as a radius for
 * Jitter.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Physics;

/// <summary>A sphere collider; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider, IContentCheck
{
    [Limit(LimitKind.Size)]
    public float radius = 0.5f;

    public IEnumerable<ContentProblem> CheckContent()
    {
        var scale = Vector3.Abs(Node.LossyScale);
        // Radius 0.5 at scale (1, -3, 2) is checked as 3 on each axis.
        return ContentLimits.CheckShape(nameof(radius), new Vector3(2f * radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, ref ShapeSizing sizing, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        // A non-finite radius still yields a shape of the least extent, flagged in sizing.
        return new SphereShape(sizing.Extent(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }
}
