using System.Numerics;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Ragdoll;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Physics;

/// <summary>The warm-up runs in a world of its own: the game's world steps exactly as it would without it.</summary>
public sealed class PhysicsWarmUpTests
{
    /// <summary>A character flung across the ground, with or without a warm-up run between its frames.</summary>
    private static (string[] Poses, PhysicsBookkeeping Bookkeeping, int Calls) Fling(bool warm)
    {
        using var scene = new RagdollScene();
        var rig = scene.Character(new Vector3(0, 0, 0));
        rig.Unpin();
        rig.MainMuscle!.Rigidbody!.AddImpulse(new Vector3(200, 300, 0));
        var warmUp = warm ? scene.Runtime.Physics.BeginWarmUp(scene.Runtime.Assets.Load<Template>("Characters/Character")) : null;
        var calls = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            if (warmUp is not null)
            {
                calls++;
                if (warmUp.Advance(15)) warmUp = null;
            }
            scene.Host.RunFrame();
        }
        var poses = rig.Node.GetComponentsInChildren<Rigidbody>().Select(b => $"{b.Node.Name} {b.Node.WorldPosition:R} {b.Node.WorldRotation:R}").ToArray();
        return (poses, scene.Runtime.Physics.Bookkeeping, calls);
    }

    [Fact]
    public void A_warm_up_beside_a_flight_leaves_the_flight_and_the_world_as_they_are_without_it()
    {
        var plain = Fling(warm: false);
        var warmed = Fling(warm: true);

        Assert.Equal(plain.Poses, warmed.Poses);
        Assert.Equal(plain.Bookkeeping, warmed.Bookkeeping);
        // One call sets the scratch world up, then 15 of its frames a call.
        Assert.Equal(1 + (PhysicsWarmUp.Frames + 14) / 15, warmed.Calls);
    }

    [Fact]
    public void A_world_warms_up_once()
    {
        using var scene = new RagdollScene();
        var sample = scene.Runtime.Assets.Load<Template>("Characters/Character");
        var warmUp = scene.Runtime.Physics.BeginWarmUp(sample)!;
        var second = scene.Runtime.Physics.BeginWarmUp(sample)!;
        while (!warmUp.Advance(PhysicsWarmUp.Frames)) { }

        Assert.Null(scene.Runtime.Physics.BeginWarmUp(sample));
        // One begun before the first finished has nothing left to do.
        Assert.True(second.Advance(1));
    }

    [Fact]
    public void A_runtime_that_wants_no_warm_up_begins_none()
    {
        using var data = new TempDirectory();
        var host = new HeadlessHost(data.Path, RagdollScene.ContentFolder, warmsUpPhysics: false);

        Assert.Null(host.Runtime.Physics.BeginWarmUp(host.Runtime.Assets.Load<Template>("Characters/Character")));
    }
}
