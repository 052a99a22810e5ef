using System.Diagnostics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ragdoll;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// A copy of a runtime's physics, stepped by Jitter alone: the same bodies (pose, velocity, shapes, mass, material),
/// the same ragdoll joints, limits and servos, the same world settings, and a filter that does only the cheapest
/// form of what ours does (a rig's parts never meet, the layer matrix, triggers make no contacts). The yardstick
/// for what the engine costs beside the physics; nothing else steps it.
/// </summary>
/// <remarks>
/// Left alone, a copy drifts into other work: it sleeps when the original does not and the other way round, and its
/// contacts follow. <see cref="Follow"/> hands it the original's velocities, sleep and servo targets before each
/// frame, so both step the same scene; the bench compares only the steps where they still hold the same work.
/// </remarks>
public sealed class PhysicsReplica : IDisposable
{
    /// <summary>How far a copied body may wander from its original before it is put back (which costs its contacts).</summary>
    public const float DriftTolerance = 0.05f;

    private readonly Dictionary<JBody, JBody> copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(JBody Original, JBody Copy)> moving = [];
    private readonly List<(AngularServo Original, AngularServo Copy)> angularServos = [];
    private readonly List<(LinearServo Original, LinearServo Copy)> linearServos = [];
    private readonly World original;
    private readonly int originalBodies;
    private readonly int originalConstraints;
    private readonly ReplicaFilter filter;
    private long lastStepTicks;

    private PhysicsReplica(PhysicsWorld physics, World original)
    {
        this.original = original;
        originalBodies = original.RawData.RigidBodies.Length;
        originalConstraints = original.RawData.Constraints.Length + original.RawData.SmallConstraints.Length;
        World = new World
        {
            Gravity = original.Gravity,
            SubstepCount = original.SubstepCount,
            SolverIterations = original.SolverIterations,
            AllowDeactivation = original.AllowDeactivation,
            SolveMode = original.SolveMode,
        };
        filter = new ReplicaFilter(physics.LayerMasks, World.NarrowPhaseFilter);
        World.BroadPhaseFilter = filter;
        World.NarrowPhaseFilter = filter;
    }

    internal World World { get; }

    /// <summary>Bodies in the copy, as Jitter counts them.</summary>
    public int BodyCount => World.RawData.RigidBodies.Length;

    /// <summary>Joints and motors in the copy, as Jitter counts them.</summary>
    public int ConstraintCount => World.RawData.Constraints.Length + World.RawData.SmallConstraints.Length;

    /// <summary>Bodies awake in the copy now.</summary>
    public int ActiveBodyCount => World.RawData.ActiveRigidBodies.Length;

    /// <summary>Contacts between bodies awake in the copy now.</summary>
    public int ActiveContactCount => World.RawData.ActiveContacts.Length;

    /// <summary>Bodies put back on their original's pose by <see cref="Follow"/> since the copy was made.</summary>
    public int Corrections { get; private set; }

    /// <summary>
    /// Whether the original still holds the bodies and joints this copy was made from; when it does not (a body or
    /// joint came or went), only a fresh copy steps the same scene.
    /// </summary>
    public bool StillMatches
    {
        get
        {
            if (original.IsDisposed) return false;
            if (original.RawData.RigidBodies.Length != originalBodies) return false;
            if (original.RawData.Constraints.Length + original.RawData.SmallConstraints.Length != originalConstraints) return false;
            foreach (var (body, _) in moving)
            {
                if (!body.IsValid) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Gives the copy what the original holds now and a copy would not find by itself: each moving body's velocity and
    /// sleep, and each servo's target, strength and switch. A body that wandered more than
    /// <see cref="DriftTolerance"/> from its original is put back on the original's pose. Not timed; call it between
    /// steps, never during one.
    /// </summary>
    public void Follow()
    {
        foreach (var (body, copy) in moving)
        {
            if (!body.IsValid) continue;
            var awake = body.IsActive;
            var drift = body.Position - copy.Position;
            var corrected = drift.LengthSquared() > DriftTolerance * DriftTolerance;
            if (corrected)
            {
                copy.Position = body.Position;
                copy.Orientation = body.Orientation;
                Corrections++;
            }
            // Only an awake body's: handing a sleeping copy a velocity would wake it again.
            if (awake && copy.Velocity != body.Velocity) copy.Velocity = body.Velocity;
            if (awake && copy.AngularVelocity != body.AngularVelocity) copy.AngularVelocity = body.AngularVelocity;
            // Last, and again after a move: moving a body schedules it to wake, which a sleeping original must not.
            if (corrected || copy.IsActive != awake) copy.SetActivationState(awake);
        }
        foreach (var (servo, copy) in angularServos)
        {
            if (!servo.IsValid) continue;
            if (copy.TargetRelativeOrientation != servo.TargetRelativeOrientation) copy.TargetRelativeOrientation = servo.TargetRelativeOrientation;
            if (copy.MaximumTorque != servo.MaximumTorque) copy.MaximumTorque = servo.MaximumTorque;
            if (copy.IsEnabled != servo.IsEnabled) copy.IsEnabled = servo.IsEnabled;
        }
        foreach (var (servo, copy) in linearServos)
        {
            if (!servo.IsValid) continue;
            if (copy.TargetPosition != servo.TargetPosition) copy.TargetPosition = servo.TargetPosition;
            if (copy.MaximumForce != servo.MaximumForce) copy.MaximumForce = servo.MaximumForce;
            if (copy.IsEnabled != servo.IsEnabled) copy.IsEnabled = servo.IsEnabled;
        }
    }

    /// <summary>Pairs a servo of the original with its copy, so <see cref="Follow"/> keeps their targets together.</summary>
    internal void Pair(AngularServo servo, AngularServo copy) => angularServos.Add((servo, copy));

    /// <inheritdoc cref="Pair(AngularServo, AngularServo)"/>
    internal void Pair(LinearServo servo, LinearServo copy) => linearServos.Add((servo, copy));

    /// <summary>How long the last <see cref="Step"/> took, in <see cref="Stopwatch"/> ticks.</summary>
    public long LastStepTicks => lastStepTicks;

    /// <summary>Copies the physics of <paramref name="runtime"/> as it stands now.</summary>
    public static PhysicsReplica Capture(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var physics = runtime.Physics;
        var original = physics.JitterWorld;
        var replica = new PhysicsReplica(physics, original);
        foreach (var body in original.RigidBodies)
        {
            if (body == original.NullBody) continue;
            replica.CopyBody(physics, body);
        }
        var group = 0;
        foreach (var rig in runtime.FindAll<RagdollRig>()) rig.Replicate(replica, ++group);
        // Last: making a joint wakes its bodies, and a sleeping scene should be copied asleep.
        foreach (var (body, copy) in replica.copies)
        {
            if (body.MotionType != MotionType.Static) copy.SetActivationState(body.IsActive);
        }
        return replica;
    }

    /// <summary>One step of the copy, as the engine steps its own world.</summary>
    public void Step(float seconds, bool multithreaded)
    {
        var start = Stopwatch.GetTimestamp();
        World.Step(seconds, multithreaded);
        lastStepTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The copy of a body of the original world, or null.</summary>
    internal JBody? CopyOf(JBody? original) =>
        original is not null && copies.TryGetValue(original, out var copy) ? copy : null;

    /// <summary>Puts a copied body's shapes in a group whose members never meet (the parts of one rig).</summary>
    internal void Group(JBody copy, int group)
    {
        foreach (var shape in copy.Shapes) filter.Describe(shape, group);
    }

    public void Dispose() => World.Dispose();

    private void CopyBody(PhysicsWorld physics, JBody body)
    {
        var copy = World.CreateRigidBody();
        copy.Position = body.Position;
        copy.Orientation = body.Orientation;
        foreach (var shape in body.Shapes)
        {
            var copied = CopyShape(shape);
            copy.AddShape(copied, MassInertiaUpdateMode.Preserve);
            var (layer, trigger) = PhysicsWorld.TryGetCollider(shape, out var collider)
                ? (collider.Component.Node.Layer, collider.Component.isTrigger)
                : (0, false);
            filter.Describe(copied, 0, layer, trigger);
        }
        copy.MotionType = body.MotionType;
        if (body.MotionType == MotionType.Dynamic) copy.SetMassInertia(body.Mass);
        copy.Friction = body.Friction;
        copy.Restitution = body.Restitution;
        copy.Damping = body.Damping;
        copy.AffectedByGravity = body.AffectedByGravity;
        copy.DeactivationTime = body.DeactivationTime;
        copy.DeactivationThreshold = body.DeactivationThreshold;
        if (body.MotionType != MotionType.Static)
        {
            copy.Velocity = body.Velocity;
            copy.AngularVelocity = body.AngularVelocity;
        }
        copies.Add(body, copy);
        if (body.MotionType != MotionType.Static) moving.Add((body, copy));
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape moved => new TransformedShape(CopyShape(moved.OriginalShape), moved.Translation, moved.Transformation),
        _ => throw new NotSupportedException($"The physics copy cannot copy a {shape.GetType().Name}."),
    };

    /// <summary>Per-shape facts in an array indexed from the first shape id, so a filter call is a few loads.</summary>
    private sealed class ReplicaFilter(uint[] layerMasks, INarrowPhaseFilter? previous) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private ShapeFacts[] facts = new ShapeFacts[256];
        private ulong firstId = ulong.MaxValue;

        public void Describe(RigidBodyShape shape, int group, int layer, bool trigger)
        {
            if (firstId == ulong.MaxValue) firstId = shape.ShapeId;
            var index = checked((int)(shape.ShapeId - firstId));
            if (index >= facts.Length) Array.Resize(ref facts, Math.Max(facts.Length * 2, index + 1));
            facts[index] = new ShapeFacts(true, group, layer, trigger);
        }

        public void Describe(RigidBodyShape shape, int group)
        {
            if (Find(shape) is { } known) Describe(shape, group, known.Layer, known.Trigger);
        }

        private ShapeFacts? Find(RigidBodyShape shape)
        {
            var index = shape.ShapeId - firstId;
            return index < (ulong)facts.Length && facts[index].Known ? facts[index] : null;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var (x, y) = (a.ShapeId - firstId, b.ShapeId - firstId);
            if (x >= (ulong)facts.Length || y >= (ulong)facts.Length) return true;
            ref var fa = ref facts[x];
            ref var fb = ref facts[y];
            if (fa.Group != 0 && fa.Group == fb.Group) return false;
            if (fa.Trigger && fb.Trigger) return false;
            return (uint)fa.Layer >= 32 || (uint)fb.Layer >= 32 || (layerMasks[fa.Layer] & (1u << fb.Layer)) != 0;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var (x, y) = (shapeA.ShapeId - firstId, shapeB.ShapeId - firstId);
            if (x < (ulong)facts.Length && y < (ulong)facts.Length && (facts[x].Trigger || facts[y].Trigger)) return false;
            return previous?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }

    private readonly record struct ShapeFacts(bool Known, int Group, int Layer, bool Trigger);
}
