/*
 * Copies a running physics world, steps only the copy, and checks that it is complete and that the
 * source scene has not changed. One rig stands pinned and another is in flight when the copy is
 * taken, so both states have to carry over.
 */
using System.Numerics;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Tests.Ragdoll;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class PhysicsReplicaTests
{
    [Fact]
    public void A_copy_holds_every_body_and_joint_keeps_a_pinned_rig_standing_and_leaves_the_original_alone()
    {
        using var scene = new RagdollScene();
        var standing = scene.Character(new Vector3(0, 0, 0));
        var flung = scene.Character(new Vector3(4, 0, 0));
        scene.Host.RunSeconds(0.5f);
        flung.Unpin();
        flung.MainMuscle!.Rigidbody!.Velocity = new Vector3(0, 4, 2);
        scene.Host.RunFrames(2);
        var head = standing.FindMuscle("Head")!;
        var before = head.node!.WorldPosition;
        var bookkeeping = scene.Runtime.Physics.Bookkeeping;

        using var copy = PhysicsReplica.Capture(scene.Runtime);
        for (var i = 0; i < 100; i++) copy.Step(0.02f, multithreaded: false);

        Assert.Equal(bookkeeping.Bodies, copy.BodyCount);
        Assert.Equal(bookkeeping.Constraints, copy.ConstraintCount);
        // Standing two seconds on needs the joints, servos, pin and the rig's own pairs ignored, all carried over.
        var copiedHead = copy.CopyOf(head.Rigidbody!.CurrentBody)!;
        // Accepts 1.67 to 1.97, so a rig that sagged or fell over in the copy fails.
        Assert.Equal(1.82f, copiedHead.Position.Y, 0.15f);
        // No scene frame has run since the position was noted, so it must match exactly, with no
        // tolerance.
        Assert.Equal(before, head.node.WorldPosition);
        Assert.Equal(bookkeeping, scene.Runtime.Physics.Bookkeeping);
    }
}
