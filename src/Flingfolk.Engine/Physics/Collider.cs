using System.Numerics;
using Flingfolk.Engine.Core;
using Jitter2.Collision.Shapes;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Physics;

/// <summary>A collision shape on a node; a trigger reports overlaps instead of colliding.</summary>
/// <remarks>
/// A collider moves with the nearest <see cref="Rigidbody"/> on its node or above; with none it is part of the static
/// scenery. Sizes are multiplied by the node's scale when the shape is made; later scale changes are not followed.
/// </remarks>
public abstract class Collider : SwitchableComponent
{
    /// <summary>A trigger volume reports entering and leaving bodies and never pushes them.</summary>
    public bool isTrigger;

    /// <summary>The centre of the shape in the node's local space.</summary>
    [Limit(LimitKind.LocalOffset)]
    public Vector3 center;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Owner ?? (IsAttached ? Node.GetComponentInParent<Rigidbody>() : null);

    /// <summary>The rigidbody whose body holds the shape now, as the physics world keeps it; null while static or shapeless.</summary>
    internal Rigidbody? Owner => IsAttached ? Runtime?.Physics.FindState(this)?.Owner : null;

    /// <summary>
    /// Makes the shape in the node's axes, centred on the origin, sized by <paramref name="scale"/>; shapes built along
    /// another axis than the node's report the extra rotation in <paramref name="axisRotation"/>.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, ref ShapeSizing sizing, out Quaternion axisRotation);
}
