using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// The physics world's record of one rigidbody: its Jitter body, its colliders, where its node stood after the last
/// write, the settings last handed to the body and velocity waiting for it. Kept by the world from the rigidbody's first enable to its destruction, so the component holds designer
/// fields only.
/// </summary>
internal sealed class BodyState(Rigidbody component)
{
    public readonly Rigidbody Component = component;
    public readonly List<ColliderState> Colliders = [];
    public JBody? Body;
    public int Sequence;
    public int Depth;

    /// <summary>The ticket of its place in the world's queue of bodies to make; 0 when it waits for none.</summary>
    public int PendingTicket;

    // The node pose as it stood after the last write; a different pose before a step means game code moved it.
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    // What was last handed to the body, so unchanged fields cost nothing and the mass is not recomputed every step.
    public float AppliedMass = float.NaN;
    public float AppliedLinearDamping = float.NaN;
    public float AppliedAngularDamping = float.NaN;
    public float AppliedStep = float.NaN;
    public bool SettingsWarned;

    // Velocity asked for while there is no body yet; given to the body when it is made.
    public Vector3 PendingVelocity;
    public Vector3 PendingAngularVelocity;

    /// <summary>Set for good once the body left the world or stopped being finite; it is out of the simulation.</summary>
    public bool Faulted;
}
