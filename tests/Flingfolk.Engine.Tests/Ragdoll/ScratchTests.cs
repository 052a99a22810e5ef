/*
 * Lets a dead character lie for three simulated seconds, revives it, then samples its rig ten
 * times at 0.3 second intervals and hands the readings to Assert.Fail as the message.
 */
using System.Numerics;
using Flingfolk.Engine.Ragdoll;

namespace Flingfolk.Engine.Tests.Ragdoll;

public sealed class ScratchTests
{
    [Fact]
    public void Revive()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        rig.SetState(RigState.Dead);
        scene.Host.RunSeconds(3f);
        var lines = new List<string>();
        lines.Add($"lying head {rig.FindMuscle("Head")!.node!.WorldPosition}");
        rig.SetState(RigState.Alive);
        for (var i = 0; i < 10; i++)
        {
            scene.Host.RunSeconds(0.3f);
            // A muscle with a negative parent has nothing to index, so it is filtered out before
            // distances to parents are measured.
            var widest = rig.muscles.Where(m => m.parent >= 0).Max(m => Vector3.Distance(m.node!.WorldPosition, rig.muscles[m.parent].node!.WorldPosition));
            var fastest = rig.muscles.Max(m => m.Rigidbody!.Velocity.Length());
            lines.Add($"t {i * 0.3f:F1}: head {rig.FindMuscle("Head")!.node!.WorldPosition} pelvis {rig.MainMuscle!.node!.WorldPosition} widest {widest:F2} fastest {fastest:F2}");
        }
        Assert.Fail(string.Join("\n", lines));
    }
}
