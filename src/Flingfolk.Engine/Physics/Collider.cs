using System.Numerics;
using Flingfolk.Engine.Core;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Physics;

/// <summary>A collision shape on a node; a trigger reports overlaps instead of colliding.</summary>
/// <remarks>
/// A collider moves with the nearest <see cref="Rigidbody"/> on its node or above; with none it is part of the static
/// scenery. Sizes are multiplied by the node's scale when the shape is made; later scale changes are not followed.
/// </remarks>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger volume reports entering and leaving bodies and never pushes them.</summary>
    public bool isTrigger;

    /// <summary>The centre of the shape in the node's local space.</summary>
    [Limit(LimitKind.LocalOffset)]
    public Vector3 center;

    // Run-time state, owned by the physics world. Not designer fields: they are not public.
    internal int sequence;
    internal RigidBodyShape? shape;
    internal JBody? body;
    internal Rigidbody? owner;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation = Quaternion.Identity;
    internal List<Collider>? ignoredWith;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => owner ?? (IsAttached ? Node.GetComponentInParent<Rigidbody>() : null);

    // Set for good when the collider cannot be placed (a size or pose that is not a number, or out of the world).
    internal bool faulted;
    internal bool extentClamped;
    internal bool extentNotANumber;
    internal bool shapeWarned;

    /// <summary>Whether the collider should take part in the simulation now.</summary>
    internal bool WantsShape => !faulted && IsAlive && Enabled && Node.ActiveInHierarchy;

    /// <summary>
    /// Makes the shape in the node's axes, centred on the origin, sized by <paramref name="scale"/>; shapes built along
    /// another axis than the node's report the extra rotation in <paramref name="axisRotation"/>.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation);

    /// <summary>
    /// Keeps a scaled size usable: Jitter rejects zero or negative extents, and its tree loses precision on huge
    /// ones. Notes what it had to change, for the world to report.
    /// </summary>
    private protected float Extent(float value, float least = PhysicsLimits.MinExtent)
    {
        if (!float.IsFinite(value))
        {
            extentNotANumber = true;
            return least;
        }
        var size = MathF.Abs(value);
        if (size <= PhysicsLimits.MaxExtent) return MathF.Max(size, least);
        extentClamped = true;
        return PhysicsLimits.MaxExtent;
    }
}
