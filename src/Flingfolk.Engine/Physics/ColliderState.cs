using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// The physics world's record of one collider: its order number, its shape and the body holding it, where a static
/// collider's node stood, the partners it ignores and what has been reported about it. Kept by the world from the
/// collider's first enable to its destruction (a disabled collider keeps its order), so the component holds
/// designer fields only.
/// </summary>
internal sealed class ColliderState(Collider component)
{
    public readonly Collider Component = component;

    /// <summary>Place in the world's dense list of collider records.</summary>
    public int Index = -1;

    /// <summary>Order of notifications and the key of ignored pairs; given once, at the first enable.</summary>
    public int Sequence;
    public RigidBodyShape? Shape;
    public JBody? Body;
    public Rigidbody? Owner;

    // A static collider's node pose as it stood after the last write.
    public Vector3 StaticPosition;
    public Quaternion StaticRotation = Quaternion.Identity;
    public List<ColliderState>? IgnoredWith;

    /// <summary>How many pairs of the world's dictionary of single ignored pairs this collider is part of.</summary>
    public int LooseIgnores;

    /// <summary>The ignore group this collider belongs to (the parts of its rig), its place in it, and the places it ignores.</summary>
    public IgnoreGroup? Group;
    public int GroupSlot;
    public ulong IgnoredSlots;

    /// <summary>Set for good when the collider cannot be placed (a size or pose that is not a number, or out of the world).</summary>
    public bool Faulted;
    public bool ShapeWarned;
}
