using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flingfolk.Engine.Physics;

/// <summary>A sphere collider; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        return new SphereShape(Extent(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }
}
