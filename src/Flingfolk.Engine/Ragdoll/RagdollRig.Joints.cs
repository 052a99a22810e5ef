using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    // Jitter's limits reject a cone fixed at 0 or 180 degrees.
    private const float MinSwing = 1f;
    private const float MaxAngle = 179f;
    private const float PinTurnLever = 0.25f;

    private readonly List<MuscleJoint> joints = [];
    private JBody?[] jointedBodies = [];
    private RestJoint[] restJoints = [];
    private Vector3 mainRestPosition;
    private Quaternion mainRestRotation = Quaternion.Identity;
    private bool restRecorded;
    private bool jointsBuilt;
    private LinearServo? pinPull;
    private AngularServo? pinTurn;
    private Vector3 pinAnchor;
    private Vector3 lastPinTarget;
    private Quaternion lastPinRotation;
    private RagdollPose? drivenPose;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Makes the joints if they are missing or a part's body was replaced; false while they cannot exist.</summary>
    private bool EnsureJoints()
    {
        if (!IsActiveAndEnabled || Runtime is null) return false;
        if (JointsCurrent()) return true;
        RemoveJoints();
        if (!restRecorded || restJoints.Length != muscles.Count) RecordRest();

        var world = Runtime.Physics.JitterWorld;
        var bodies = new JBody?[muscles.Count];
        for (var i = 0; i < muscles.Count; i++) bodies[i] = muscles[i].Rigidbody?.Body;

        for (var i = 0; i < muscles.Count; i++)
        {
            var muscle = muscles[i];
            var parentIndex = ParentOf(muscle);
            if (parentIndex < 0 && muscle.parentName is null) continue;
            if (parentIndex < 0 || parentIndex >= muscles.Count || parentIndex == i)
            {
                WarnOnce($"{muscle} names the parent {muscle.parentName ?? parentIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}, which is not another muscle of the rig; it is left unjointed");
                continue;
            }
            if (bodies[i] is not { } child || bodies[parentIndex] is not { } parent || muscle.node is not { } node) continue;
            joints.Add(MakeJoint(world, i, muscle, node, parent, child));
        }

        if (MainMuscle?.Rigidbody?.Body is { } mainBody)
        {
            pinAnchor = mainBody.Position;
            pinPull = world.CreateConstraint<LinearServo>(world.NullBody, mainBody);
            pinPull.Initialize(pinAnchor);
            pinTurn = world.CreateConstraint<AngularServo>(world.NullBody, mainBody);
            pinTurn.Initialize();
            // Fresh constraints have no target yet: make the next drive write it.
            lastPinTarget = new Vector3(float.NaN);
        }

        jointedBodies = bodies;
        jointsBuilt = true;
        drivenPose = ChoosePose();
        ApplyDrive(poseChanged: true);
        return true;
    }

    private MuscleJoint MakeJoint(World world, int index, Muscle muscle, Node node, JBody parent, JBody child)
    {
        // The limits are measured from the rest pose, so a rig jointed again after a body was replaced keeps them.
        var rest = restJoints[index];
        var parentAxis = Vector3.Transform(rest.ParentAxis, (Quaternion)parent.Orientation);
        var childAxis = Vector3.Transform(rest.ChildAxis, (Quaternion)child.Orientation);

        var swing = Math.Clamp(AngleOf(muscle, muscle.swingLimit, 45f, "swing limit"), MinSwing, MaxAngle);
        var twistMin = Math.Clamp(AngleOf(muscle, muscle.twistMin, -30f, "least twist"), -MaxAngle, MaxAngle);
        var twistMax = Math.Clamp(AngleOf(muscle, muscle.twistMax, 30f, "greatest twist"), -MaxAngle, MaxAngle);
        if (twistMin > twistMax)
        {
            WarnOnce($"{muscle} has its least twist {muscle.twistMin} above its greatest {muscle.twistMax}; they are swapped");
            (twistMin, twistMax) = (twistMax, twistMin);
        }

        var socket = world.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(node.TransformPoint(AnchorOf(muscle)));
        var cone = world.CreateConstraint<ConeLimit>(parent, child);
        cone.Initialize(parentAxis, childAxis, AngularLimit.FromDegree(0f, swing));
        var twist = world.CreateConstraint<TwistAngle>(parent, child);
        var twistLimit = AngularLimit.FromDegree(twistMin, twistMax);
        twist.Initialize(parentAxis, childAxis, twistLimit);
        var servo = world.CreateConstraint<AngularServo>(parent, child);
        servo.Initialize(rest.Relative);
        return new MuscleJoint(index, rest.Relative, socket, cone, twist, servo, twistLimit);
    }

    private bool JointsCurrent()
    {
        if (!jointsBuilt || jointedBodies.Length != muscles.Count) return false;
        for (var i = 0; i < muscles.Count; i++)
        {
            if (muscles[i].Rigidbody?.CurrentBody != jointedBodies[i]) return false;
        }
        return true;
    }

    /// <summary>
    /// The built pose: each part's rotation in its parent's frame and its rest direction from the joint to its centre
    /// (the axis of its cone and twist) in both frames; the main body's pose in this node's frame.
    /// </summary>
    private void RecordRest()
    {
        restJoints = new RestJoint[muscles.Count];
        for (var i = 0; i < muscles.Count; i++)
        {
            var muscle = muscles[i];
            restJoints[i] = new RestJoint(Quaternion.Identity, Vector3.UnitY, Vector3.UnitY);
            var parentIndex = ParentOf(muscle);
            if (parentIndex < 0 || parentIndex >= muscles.Count || muscle.node is not { } node) continue;
            if (muscles[parentIndex].node is not { } parentNode) continue;
            var childRotation = node.WorldRotation;
            var parentRotation = parentNode.WorldRotation;
            var axis = node.WorldPosition - node.TransformPoint(AnchorOf(muscle));
            if (axis.LengthSquared() < 1e-8f) axis = node.WorldPosition - parentNode.WorldPosition;
            axis = axis.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(axis);
            restJoints[i] = new RestJoint(
                Quaternion.Normalize(Quaternion.Conjugate(parentRotation) * childRotation),
                Vector3.Transform(axis, Quaternion.Conjugate(parentRotation)),
                Vector3.Transform(axis, Quaternion.Conjugate(childRotation)));
        }
        if (MainMuscle?.node is { } mainNode)
        {
            mainRestPosition = Node.InverseTransformPoint(mainNode.WorldPosition);
            mainRestRotation = Quaternion.Normalize(Quaternion.Conjugate(Node.WorldRotation) * mainNode.WorldRotation);
        }
        restRecorded = true;
    }

    /// <summary>Hands the state, the pose and the pin target to the constraints.</summary>
    private void ApplyDrive(bool poseChanged)
    {
        if (!jointsBuilt) return;
        var alive = State == RigState.Alive;
        var pose = drivenPose;
        foreach (var joint in joints)
        {
            var servo = joint.Servo;
            if (!servo.IsValid) continue;
            var torque = alive ? ForceOf(muscleStrength * muscles[joint.Muscle].strength) : 0f;
            // Written only on change: switching a constraint wakes its island, and a standing rig should be let sleep.
            if (servo.MaximumTorque != torque) servo.MaximumTorque = torque;
            if (servo.IsEnabled != torque > 0f) servo.IsEnabled = torque > 0f;
            if (!poseChanged) continue;
            var degrees = pose is not null && joint.Muscle < pose.rotations.Count ? PoseDegreesOf(pose.rotations[joint.Muscle]) : Vector3.Zero;
            servo.TargetRelativeOrientation = Quaternion.Normalize(MathUtil.FromEulerDegrees(degrees) * joint.RestRelative);
        }

        if (pinPull is not { IsValid: true } pull || pinTurn is not { IsValid: true } turn) return;
        var pinned = IsPinned;
        if (pull.IsEnabled != pinned) pull.IsEnabled = pinned;
        if (turn.IsEnabled != pinned) turn.IsEnabled = pinned;
        var force = pinned ? ForceOf(pinStrength) : 0f;
        if (pull.MaximumForce != force) pull.MaximumForce = force;
        if (turn.MaximumTorque != force * PinTurnLever) turn.MaximumTorque = force * PinTurnLever;
        if (!pinned) return;
        // The null body sits at the origin unturned, so its frame is the world's.
        var target = Node.TransformPoint(mainRestPosition);
        var rotation = Quaternion.Normalize(Node.WorldRotation * mainRestRotation);
        // A root moved out of the world is not followed: the pin holds where it last pointed.
        if (!PhysicsLimits.IsInWorld(target) || !PhysicsLimits.IsFinite(rotation)) return;
        if (target != lastPinTarget || rotation != lastPinRotation)
        {
            pull.TargetPosition = target - pinAnchor;
            turn.TargetRelativeOrientation = rotation;
            // A sleeping body would not follow a root that moved.
            MainMuscle?.Rigidbody?.WakeUp();
            lastPinTarget = target;
            lastPinRotation = rotation;
        }
    }

    private void RemoveJoints()
    {
        if (Runtime is { } runtime && (joints.Count > 0 || pinPull is not null))
        {
            var world = runtime.Physics.JitterWorld;
            foreach (var joint in joints)
            {
                foreach (var constraint in joint.Constraints)
                {
                    if (constraint.IsValid) world.Remove(constraint);
                }
            }
            if (pinPull is { IsValid: true }) world.Remove(pinPull);
            if (pinTurn is { IsValid: true }) world.Remove(pinTurn);
        }
        joints.Clear();
        pinPull = null;
        pinTurn = null;
        jointedBodies = [];
        jointsBuilt = false;
    }

    /// <summary>Keeps every part of the rig from touching another: jointed parts overlap at their joints by design.</summary>
    private void IgnoreOwnPairs()
    {
        if (Runtime is not { } runtime) return;
        var colliders = new List<Collider>();
        foreach (var muscle in muscles)
        {
            if (muscle.node is not { IsAlive: true } node) continue;
            foreach (var collider in node.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (!colliders.Contains(collider)) colliders.Add(collider);
            }
        }
        runtime.Physics.IgnoreCollisions(colliders);
    }

    /// <summary>Constraints of this rig still in the world: joints and pin.</summary>
    internal int LiveConstraintCount
    {
        get
        {
            var count = 0;
            foreach (var joint in joints)
            {
                foreach (var constraint in joint.Constraints)
                {
                    if (constraint.IsValid) count++;
                }
            }
            if (pinPull is { IsValid: true }) count++;
            if (pinTurn is { IsValid: true }) count++;
            return count;
        }
    }

    private void WarnOnce(string problem)
    {
        if (warned.Add(problem)) Runtime?.Log.Warning($"{this}: {problem}.");
    }

    /// <summary>A joint as built: the part's rotation in its parent's frame, and its axis in the parent's and its own frame.</summary>
    private readonly record struct RestJoint(Quaternion Relative, Vector3 ParentAxis, Vector3 ChildAxis);
}
