using System.Numerics;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Tests.Ragdoll;

/// <summary>Absurd designer values on a rig are replaced by usable ones with a warning; the rig still stands and falls.</summary>
public sealed class RagdollRobustnessTests
{
    private const int CharacterConstraints = 42;

    public static TheoryData<string, Action<RagdollRig>> BadRigs => new()
    {
        // Regression: a joint this far off threw while the rig was jointed, and the program ended.
        { "anchor -1e30", rig => rig.muscles[1].anchor = new Vector3(0, -1e30f, 0) },
        { "anchor not a number", rig => rig.muscles[4].anchor = new Vector3(float.NaN) },
        { "swing not a number", rig => rig.muscles[2].swingLimit = float.NaN },
        { "twist limits crossed", rig => (rig.muscles[3].twistMin, rig.muscles[3].twistMax) = (60f, -60f) },
        { "muscle strength infinite", rig => rig.muscleStrength = float.PositiveInfinity },
        { "part strength not a number", rig => rig.muscles[5].strength = float.NaN },
        { "pin strength 1e30", rig => rig.pinStrength = 1e30f },
        { "pose angle not a number", rig => rig.poses[0].rotations = [Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(float.NaN, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(BadRigs))]
    public void A_rig_with_an_absurd_value_is_jointed_stands_and_falls_with_a_warning(string what, Action<RagdollRig> spoil)
    {
        using var scene = new RagdollScene();
        var node = scene.Runtime.Instantiate(scene.Runtime.Assets.Load<Template>("Characters/Character"));
        var rig = node.GetComponentInChildren<RagdollRig>()!;
        // Poses are shared with the template asset: spoil a copy.
        rig.poses = [.. rig.poses.Select(p => new RagdollPose { name = p.name, rotations = [.. p.rotations] })];
        spoil(rig);

        scene.Host.RunFrames(60);
        Assert.Equal(CharacterConstraints, rig.LiveConstraintCount);
        rig.SetState(RigState.Dead);
        rig.MainMuscle!.Rigidbody!.AddImpulse(new Vector3(300, 400, 0));
        scene.Host.RunFrames(120);

        Assert.NotEmpty(scene.Complaints);
        Assert.All(rig.muscles, m => Assert.True(PhysicsLimits.IsInWorld(m.node!.WorldPosition), what));
        Assert.DoesNotContain(scene.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
