using System.Numerics;
using Flingfolk.Engine.Physics;
using Jitter2.Dynamics.Constraints;

namespace Flingfolk.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    /// <summary>
    /// Builds this rig's joints and pin again in a physics copy, between the copies of its parts, with the same
    /// limits, servo targets, strengths and switches; the parts become one group that never meets itself. Twist is
    /// measured from the pose the copy is made in, so the copy costs what the rig costs but is not the same motion.
    /// </summary>
    internal void Replicate(PhysicsReplica replica, int group)
    {
        if (!jointsBuilt) return;
        var world = replica.World;
        for (var i = 0; i < jointedBodies.Length; i++)
        {
            if (replica.CopyOf(jointedBodies[i]) is { } part) replica.Group(part, group);
        }
        foreach (var joint in joints)
        {
            var muscle = muscles[joint.Muscle];
            var parentIndex = ParentOf(muscle);
            if (!joint.Socket.IsValid || parentIndex < 0 || parentIndex >= jointedBodies.Length) continue;
            if (replica.CopyOf(jointedBodies[parentIndex]) is not { } parent || replica.CopyOf(jointedBodies[joint.Muscle]) is not { } child) continue;
            var rest = restJoints[joint.Muscle];
            var parentAxis = Vector3.Transform(rest.ParentAxis, (Quaternion)parent.Orientation);
            var childAxis = Vector3.Transform(rest.ChildAxis, (Quaternion)child.Orientation);

            var socket = world.CreateConstraint<BallSocket>(parent, child);
            socket.Initialize(joint.Socket.Anchor1);
            var cone = world.CreateConstraint<ConeLimit>(parent, child);
            cone.Initialize(parentAxis, childAxis, joint.Cone.Limit);
            var twist = world.CreateConstraint<TwistAngle>(parent, child);
            twist.Initialize(parentAxis, childAxis, joint.TwistLimit);
            var servo = world.CreateConstraint<AngularServo>(parent, child);
            servo.Initialize(joint.RestRelative);
            servo.TargetRelativeOrientation = joint.Servo.TargetRelativeOrientation;
            servo.MaximumTorque = joint.Servo.MaximumTorque;
            servo.IsEnabled = joint.Servo.IsEnabled;
        }
        if (pinPull is not { IsValid: true } pull || pinTurn is not { IsValid: true } turn) return;
        if (replica.CopyOf(pull.Body2) is not { } main) return;
        var copyPull = world.CreateConstraint<LinearServo>(world.NullBody, main);
        copyPull.Initialize(pinAnchor);
        copyPull.TargetPosition = pull.TargetPosition;
        copyPull.MaximumForce = pull.MaximumForce;
        copyPull.IsEnabled = pull.IsEnabled;
        var copyTurn = world.CreateConstraint<AngularServo>(world.NullBody, main);
        copyTurn.Initialize();
        copyTurn.TargetRelativeOrientation = turn.TargetRelativeOrientation;
        copyTurn.MaximumTorque = turn.MaximumTorque;
        copyTurn.IsEnabled = turn.IsEnabled;
    }
}
