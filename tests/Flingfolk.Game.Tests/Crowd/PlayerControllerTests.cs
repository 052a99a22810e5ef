using System.Numerics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Crowd;

/// <summary>The push of one character: limp at once, the fly pose after the limp phase, and death that is final.</summary>
public sealed class PlayerControllerTests
{
    private static readonly AimingData Shot = new(1f, new Vector2(1f, 1f));

    [Fact]
    public void A_pushed_member_goes_limp_then_takes_the_fly_pose_after_the_limp_phase()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var boid = level.Member(Vector3.Zero);
        var rig = PhysicsLevel.Rig(boid);

        boid.Push(Shot);
        Assert.Equal(RigState.Dead, rig.State);
        Assert.False(rig.IsPinned);

        level.Host.RunSeconds(PlayerController.LimpTime + 0.05f);
        Assert.Equal(RigState.Alive, rig.State);
        Assert.Equal(PlayerController.FlyTrigger, boid.playerController!.animator!.CurrentState);
        Assert.False(rig.IsPinned);
    }

    // Regression: the fly-start step used to set the rig alive whatever had happened during the limp phase.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    [InlineData(0.075f)]
    public void A_member_that_dies_during_the_limp_phase_stays_limp_for_good(float deathAfter)
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var boid = level.Member(Vector3.Zero);
        var rig = PhysicsLevel.Rig(boid);

        boid.Push(Shot);
        if (deathAfter > 0f) level.Host.RunSeconds(deathAfter);
        Assert.Equal(RigState.Dead, rig.State);
        boid.Death();

        level.Host.RunSeconds(1f);
        Assert.Equal(BoidStates.Dead, boid.boidState);
        Assert.Equal(RigState.Dead, rig.State);
        Assert.NotEqual(PlayerController.FlyTrigger, boid.playerController!.animator!.CurrentState);
    }
}
