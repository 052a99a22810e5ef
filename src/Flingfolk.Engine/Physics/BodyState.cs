using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// The physics world's record of one rigidbody: its Jitter body, its colliders, where its node stood after the last
/// write. Kept by the world from the rigidbody's first enable to its destruction, so the component holds designer
/// fields only.
/// </summary>
internal sealed class BodyState(Rigidbody component)
{
    public readonly Rigidbody Component = component;
    public readonly List<Collider> Colliders = [];
    public JBody? Body;
    public int Sequence;
    public int Depth;

    // The node pose as it stood after the last write; a different pose before a step means game code moved it.
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>Set for good once the body left the world or stopped being finite; it is out of the simulation.</summary>
    public bool Faulted;
}
