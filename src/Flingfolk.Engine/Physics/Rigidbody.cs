using System.Numerics;
using Flingfolk.Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// A simulated body. Its shapes are the enabled colliders on its node and on descendants without a body of their own.
/// A dynamic body moves its node after each physics step; a kinematic body follows its node (moved by game code or
/// tweens) and pushes dynamic bodies on its way.
/// </summary>
/// <remarks>
/// Moving the node of a dynamic body from game code teleports the body there before the next step. Changes to the
/// fields take effect at the next step.
/// </remarks>
public sealed partial class Rigidbody : SwitchableComponent
{
    /// <summary>Mass in kilograms; always set on the body, never derived from the shape volume.</summary>
    [Limit(LimitKind.Mass)]
    public float mass = 1f;

    public bool isKinematic;

    public bool useGravity = true;

    /// <summary>Draw the body at a pose predicted between physics steps (see <see cref="DrawPosition"/>).</summary>
    public bool interpolate;

    /// <summary>Fraction of linear velocity lost per second.</summary>
    [Limit(0, 100)]
    public float linearDamping = 0.05f;

    /// <summary>Fraction of angular velocity lost per second.</summary>
    [Limit(0, 100)]
    public float angularDamping = 0.05f;

    [Limit(0, 10)]
    public float friction = 0.5f;

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    [Limit(LimitKind.Fraction)]
    public float restitution;

    /// <summary>The Jitter body as it stands, kept by the physics world; null while there is none.</summary>
    internal JBody? CurrentBody => State?.Body;

    private BodyState? State => IsAttached ? Runtime?.Physics.FindState(this) : null;

    /// <summary>The record to keep velocity in until the body is made; made on demand in a running scene.</summary>
    private BodyState? PendingState => IsAttached ? Runtime?.Physics.StateFor(this) : null;

    /// <summary>Linear velocity in world space, units per second.</summary>
    public Vector3 Velocity
    {
        get => CurrentBody is { } b ? b.Velocity : State?.PendingVelocity ?? Vector3.Zero;
        set
        {
            PhysicsLimits.Check(value, PhysicsLimits.MaxSpeed, "A velocity", nameof(Velocity));
            if (Body is { MotionType: not MotionType.Static } b) b.Velocity = value;
            else if (PendingState is { } state) state.PendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => CurrentBody is { } b ? b.AngularVelocity : State?.PendingAngularVelocity ?? Vector3.Zero;
        set
        {
            PhysicsLimits.Check(value, PhysicsLimits.MaxAngularSpeed, "An angular velocity", nameof(AngularVelocity));
            if (Body is { MotionType: not MotionType.Static } b) b.AngularVelocity = value;
            else if (PendingState is { } state) state.PendingAngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its node.</summary>
    public Vector3 Position
    {
        get => CurrentBody is { } b ? b.Position : Node.WorldPosition;
        set
        {
            PhysicsLimits.CheckInWorld(value, "A body's position", nameof(Position));
            Node.WorldPosition = value;
            if (Body is { } b) b.Position = value;
            if (State is { } state) state.SyncedPosition = Node.WorldPosition;
        }
    }

    /// <summary>The body's rotation; setting it turns the body and its node at once.</summary>
    public Quaternion Rotation
    {
        get => CurrentBody is { } b ? b.Orientation : Node.WorldRotation;
        set
        {
            if (!PhysicsLimits.IsFinite(value) || value.LengthSquared() < 1e-12f)
                throw new ArgumentOutOfRangeException(nameof(Rotation), value, "A body's rotation must be finite and of non-zero length.");
            Node.WorldRotation = value;
            if (Body is { } b) b.Orientation = Quaternion.Normalize(value);
            if (State is { } state) state.SyncedRotation = Node.WorldRotation;
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => CurrentBody is { MotionType: MotionType.Dynamic, IsActive: false };

    /// <summary>Where to draw the body: predicted for the time since the last step when interpolating, else the body's pose.</summary>
    public Vector3 DrawPosition
    {
        get
        {
            DrawPose(out var position, out _);
            return position;
        }
    }

    /// <summary>The rotation to draw the body with; see <see cref="DrawPosition"/>.</summary>
    public Quaternion DrawRotation
    {
        get
        {
            DrawPose(out _, out var rotation);
            return rotation;
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        PhysicsLimits.Check(impulse, PhysicsLimits.MaxImpulse, "An impulse", nameof(impulse));
        if (Body is { MotionType: MotionType.Dynamic } b) b.ApplyImpulse(impulse, true);
        // Impulses gathered before the body exists may add up past the speed limit; what is kept never does.
        else if (CurrentBody is null && !isKinematic && PendingState is { } state)
            state.PendingVelocity = ClampLength(state.PendingVelocity + impulse / MassFor(state), PhysicsLimits.MaxSpeed);
    }

    /// <summary>An impulse applied at a world point: changes both velocity and spin.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        PhysicsLimits.Check(impulse, PhysicsLimits.MaxImpulse, "An impulse", nameof(impulse));
        PhysicsLimits.CheckInWorld(worldPoint, "The point of an impulse", nameof(worldPoint));
        if (Body is { MotionType: MotionType.Dynamic } b) b.ApplyImpulse(impulse, worldPoint, true);
    }

    /// <summary>A force acting through the centre of the body during the next step.</summary>
    public void AddForce(Vector3 force)
    {
        PhysicsLimits.Check(force, PhysicsLimits.MaxForce, "A force", nameof(force));
        if (Body is { MotionType: MotionType.Dynamic } b) b.AddForce(force, true);
    }

    /// <summary>Wakes a sleeping body (it takes part again from the next step).</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// The Jitter body, made now if the rigidbody is enabled on an active node but has not been set up yet
    /// (bodies are otherwise made at the next step; a ragdoll making joints asks earlier). Null otherwise.
    /// </summary>
    internal JBody? Body
    {
        get
        {
            // One look-up on the common path: the body is there already.
            var state = State;
            var b = state?.Body;
            if (b is null)
            {
                b = WantsBody ? Runtime?.Physics.EnsureBody(this) : null;
                state = State;
            }
            // Fields may have changed since the last step; an impulse must see the current mass.
            if (b is not null && state is not null && Runtime is { } runtime) ApplySettings(state, b, runtime.Time.FixedDeltaTime);
            return b;
        }
    }

    internal bool WantsBody => IsAlive && Enabled && IsAttached && Node.ActiveInHierarchy && !IsFaulted;

    /// <summary>True once the body was taken out of the simulation for leaving the world or going non-finite.</summary>
    public bool IsFaulted => State is { Faulted: true };

    private static Vector3 ClampLength(Vector3 v, float limit)
    {
        var squared = v.LengthSquared();
        return squared <= limit * limit ? v : v * (limit / MathF.Sqrt(squared));
    }

    private void DrawPose(out Vector3 position, out Quaternion rotation)
    {
        if (CurrentBody is not { } b)
        {
            position = Node.WorldPosition;
            rotation = Node.WorldRotation;
            return;
        }
        if (interpolate && b.MotionType == MotionType.Dynamic && b.IsActive && Runtime is { } runtime)
        {
            b.PredictPose((float)runtime.FixedAccumulator, out var p, out var q);
            position = p;
            rotation = q;
            return;
        }
        position = b.Position;
        rotation = b.Orientation;
    }
}
