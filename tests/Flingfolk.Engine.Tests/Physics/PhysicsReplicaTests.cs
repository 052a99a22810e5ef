using System.Numerics;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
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

    [Theory]
    [InlineData(RigState.Alive)]
    [InlineData(RigState.Dead)]
    public void A_copy_that_follows_its_original_holds_its_awake_bodies_and_contacts_and_sleeps_with_it(RigState state)
    {
        using var scene = new RagdollScene();
        var rigs = Enumerable.Range(0, 4).Select(i => scene.Character(new Vector3(3 * i, 0, 0))).ToList();
        scene.Host.RunSeconds(0.5f);
        foreach (var rig in rigs)
        {
            rig.Unpin();
            rig.SetState(state);
            rig.MainMuscle!.Rigidbody!.Velocity = new Vector3(1, 5, 2);
        }
        scene.Host.RunFrames(2);
        var physics = scene.Runtime.Physics;
        using var copy = PhysicsReplica.Capture(scene.Runtime);

        var (frames, bodiesApart, contactsApart) = (0, 0, 0);
        for (var i = 0; i < 900 && (physics.ActiveBodyCount > 0 || i < 60); i++, frames++)
        {
            copy.Follow();
            var steps = physics.StepsTaken;
            scene.Host.RunFrame();
            for (var s = steps; s < physics.StepsTaken; s++) copy.Step(physics.LastStepSeconds, multithreaded: false);
            if (Math.Abs(physics.ActiveBodyCount - copy.ActiveBodyCount) > 0.03 * Math.Max(physics.ActiveBodyCount, copy.ActiveBodyCount)) bodiesApart++;
            // Four characters touch the ground at a handful of points, where one contact is more than a tenth.
            if (Math.Abs(physics.ActiveContactCount - copy.ActiveContactCount) > Math.Max(4, 0.1 * Math.Max(physics.ActiveContactCount, copy.ActiveContactCount))) contactsApart++;
        }

        Assert.True(copy.StillMatches);
        // Nine frames in ten or better: a copy left to itself slept and touched differently and kept doing so.
        Assert.InRange(bodiesApart, 0, frames / 10);
        Assert.InRange(contactsApart, 0, frames / 10);
        if (physics.ActiveBodyCount == 0)
        {
            // Told to sleep, a copy's island goes to sleep at the step after next.
            for (var k = 0; k < 2; k++)
            {
                copy.Follow();
                copy.Step(0.02f, multithreaded: false);
            }
            Assert.Equal(0, copy.ActiveBodyCount);
        }
    }
}
