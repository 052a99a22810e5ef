using System.Numerics;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Tests.Ragdoll;

namespace Flingfolk.Engine.Tests.Physics;

/// <summary>What the world keeps per collider and per body goes when they go: many attempts cost no more than one.</summary>
public sealed class BookkeepingTests
{
    // Regression: the pairs a rig ignores among its own parts stayed after the rig was destroyed, so every
    // attempt of a level added its crowd's pairs for good.
    [Fact]
    public void Characters_made_flung_into_a_trigger_and_destroyed_leave_nothing_behind()
    {
        using var scene = new RagdollScene();
        var zone = scene.Runtime.CreateNode("Zone");
        zone.LocalPosition = new Vector3(0, 1, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(20, 2, 20);
        trigger.isTrigger = true;
        scene.Host.RunFrames(2);
        var before = scene.Runtime.Physics.Bookkeeping;

        for (var cycle = 0; cycle < 12; cycle++)
        {
            var rigs = Enumerable.Range(0, 3).Select(i => scene.Character(new Vector3(2f * i, 0, 0))).ToList();
            foreach (var rig in rigs) rig.MainMuscle!.Rigidbody!.AddImpulse(new Vector3(100, 300, 0));
            // Some die in the air, in contact or inside the trigger; the rest once they have landed.
            scene.Host.RunFrames(10 + 7 * cycle % 40);
            Assert.NotEqual(before, scene.Runtime.Physics.Bookkeeping);
            foreach (var rig in rigs) scene.Runtime.Destroy(rig.Node.Root);
            // The trigger still owes its "left" reports for the dead: they go out with the next step.
            scene.Host.RunFrames(3);
            Assert.Equal(before, scene.Runtime.Physics.Bookkeeping);
        }
    }

    [Fact]
    public void Pairs_of_colliders_destroyed_before_they_ever_ran_stay_bounded()
    {
        const int parts = 40;
        const int pairsPerCycle = parts * (parts - 1) / 2;
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.RunSteps(1);
        var before = scene.Physics.Bookkeeping;

        for (var cycle = 0; cycle < 20; cycle++)
        {
            // Parts of a switched-off template: never woken, so no hook tells the world they are gone.
            var parent = scene.Runtime.CreateNode("Off");
            parent.SetActive(false);
            var colliders = Enumerable.Range(0, parts).Select(i => parent.AddChild($"Part{i}").AddComponent<SphereCollider>()).ToList();
            for (var i = 0; i < parts; i++)
            {
                for (var j = i + 1; j < parts; j++) scene.Physics.IgnoreCollision(colliders[i], colliders[j]);
            }
            scene.Runtime.Destroy(parent);
            scene.RunSteps(1);
            // Swept once they outnumber twice what was alive at the last sweep (or the floor): never all kept.
            var bound = Math.Max(PhysicsWorld.IgnoredPairSweepFloor, 2 * pairsPerCycle) + pairsPerCycle;
            Assert.InRange(scene.Physics.Bookkeeping.IgnoredPairs, 0, bound);
            // Their records go with the pairs that made them.
            Assert.InRange(scene.Physics.Bookkeeping.ColliderRecords - before.ColliderRecords, 0, bound / pairsPerCycle * parts + parts);
        }

        Assert.Equal(before with { IgnoredPairs = 0, ColliderRecords = 0 }, scene.Physics.Bookkeeping with { IgnoredPairs = 0, ColliderRecords = 0 });
    }

    [Fact]
    public void A_pair_stays_ignored_while_its_colliders_are_only_switched_off()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Sphere(new Vector3(0, 3, 0));
        var ballCollider = ball.Node.GetComponent<SphereCollider>()!;
        scene.Physics.IgnoreCollision(ballCollider, ground);

        ballCollider.Enabled = false;
        ground.Node.SetActive(false);
        scene.RunSteps(2);
        ballCollider.Enabled = true;
        ground.Node.SetActive(true);
        scene.RunSteps(100);

        Assert.True(ball.Position.Y < -5f, $"The ball should have fallen through the ground, it is at {ball.Position}.");
        Assert.Equal(1, scene.Physics.Bookkeeping.IgnoredPairs);
    }
}
