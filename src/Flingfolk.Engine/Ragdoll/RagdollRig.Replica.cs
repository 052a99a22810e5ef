using System.Numerics;
using Flingfolk.Engine.Physics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Flingfolk.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    /// <summary>
    /// Builds this rig's joints and pin again in a physics copy, between the copies of its parts, with the same
    /// limits, servo targets, strengths and switches; the parts become one group that never meets itself. Twist is
    /// measured from the pose the copy is made in, so its limit is moved by the twist each joint holds then.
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
            // Each part keeps its own anchor: a joint stretched now stays as stretched in the copy.
            socket.Anchor2 = joint.Socket.Anchor2;
            var cone = world.CreateConstraint<ConeLimit>(parent, child);
            cone.Initialize(parentAxis, childAxis, joint.Cone.Limit);
            var twist = world.CreateConstraint<TwistAngle>(parent, child);
            // A twist limit counts from the pose it was made in: the copy's is made now, so its range moves by the
            // twist the joint already holds and both limits stop the part at the same place.
            var held = joint.Twist.IsValid ? joint.Twist.Angle.Radian : 0f;
            var (from, to) = joint.TwistLimit;
            twist.Initialize(parentAxis, childAxis, new AngularLimit(JAngle.FromRadian(from.Radian - held), JAngle.FromRadian(to.Radian - held)));
            var servo = world.CreateConstraint<AngularServo>(parent, child);
            servo.Initialize(joint.RestRelative);
            servo.TargetRelativeOrientation = joint.Servo.TargetRelativeOrientation;
            servo.MaximumTorque = joint.Servo.MaximumTorque;
            servo.IsEnabled = joint.Servo.IsEnabled;
            replica.Pair(joint.Servo, servo);
        }
        if (pinPull is not { IsValid: true } pull || pinTurn is not { IsValid: true } turn) return;
        if (replica.CopyOf(pull.Body2) is not { } main) return;
        var copyPull = world.CreateConstraint<LinearServo>(world.NullBody, main);
        copyPull.Initialize(pinAnchor);
        copyPull.TargetPosition = pull.TargetPosition;
        copyPull.MaximumForce = pull.MaximumForce;
        copyPull.IsEnabled = pull.IsEnabled;
        replica.Pair(pull, copyPull);
        var copyTurn = world.CreateConstraint<AngularServo>(world.NullBody, main);
        copyTurn.Initialize();
        copyTurn.TargetRelativeOrientation = turn.TargetRelativeOrientation;
        copyTurn.MaximumTorque = turn.MaximumTorque;
        copyTurn.IsEnabled = turn.IsEnabled;
        replica.Pair(turn, copyTurn);
    }
}
