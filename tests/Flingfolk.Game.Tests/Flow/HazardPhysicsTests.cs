/*
 * Drops limp characters through real physics into placed hole and death zone props and checks what
 * the flow, the save data and the crowd make of it. Each test builds its own PhysicsLevel, places
 * its props, subscribes its counters and then runs frames until a condition holds. State is
 * therefore read after the contact has been simulated, and extra frames are run where something
 * must not happen.
 */
using System.Numerics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Flow;

/// <summary>Stage holes and death zones from the shipped props, reached by real falling characters.</summary>
public sealed class HazardPhysicsTests
{
    [Fact]
    public void Only_the_current_stages_hole_advances_the_stage_and_a_later_hole_reached_early_keeps_waiting()
    {
        using var level = new PhysicsLevel();
        var firstHole = level.Place("Props/Hole", Vector3.Zero).GetComponent<Hole>()!;
        var secondHole = level.Place("Props/Hole", new Vector3(12, 0, 0)).GetComponent<Hole>()!;
        var secondCameraPoint = level.Runtime.CreateNode("CameraPoint2");
        secondCameraPoint.LocalPosition = new Vector3(-20, -22, -60);
        // List order sets the stage order: the hole at x = 0 is stage 0 and the one at x = 12 is
        // stage 1.
        level.Flow.SetLevelInfo(null, 0,
        [
            new LevelStage { cameraPoint = level.Runtime.CreateNode("CameraPoint1"), hole = firstHole },
            new LevelStage { cameraPoint = secondCameraPoint, hole = secondHole },
        ]);
        var advancedTo = new List<Vector3>();
        FlowManager.NextPositionEvent += advancedTo.Add;
        var secondHoleRaised = 0;
        // An early hit leaves isHitted false, so this counter is the proof that the body really
        // reached the second hole.
        secondHole.HitHoleEvent += _ => secondHoleRaised++;

        PhysicsLevel.Limp(level.Character(new Vector3(12, 2.5f, 0)));
        level.RunUntil(() => secondHoleRaised > 0, "a character to drop into the second hole");
        // Further frames give a wrongly accepted hit time to show before the asserts.
        level.Host.RunFrames(30);

        Assert.Equal(0, level.Flow.currentLevelStageIndex);
        Assert.False(secondHole.isHitted);
        Assert.Empty(advancedTo);

        PhysicsLevel.Limp(level.Character(new Vector3(0, 2.5f, 0)));
        level.RunUntil(() => firstHole.isHitted, "a character to drop into the first hole");

        Assert.Equal(1, level.Flow.currentLevelStageIndex);
        // Comparing the whole list checks both the target, the second stage's camera point in
        // world space, and that it was announced once.
        Assert.Equal([secondCameraPoint.WorldPosition], advancedTo);
        Assert.True(firstHole.hitPartices.Single().ActiveSelf);
        Assert.False(firstHole.markParticle!.ActiveSelf);

        // The body lying in the second hole since before does not count again; a new arrival does.
        level.Host.RunFrames(30);
        Assert.False(secondHole.isHitted);
        PhysicsLevel.Limp(level.Character(new Vector3(12, 2.5f, 0)));
        level.RunUntil(() => level.Flow.gameFlowState == GameFlowStates.GameOver, "the last hole to win the level");

        Assert.Equal(GameOverStates.Win, level.Flow.gameOverState);
        // Winning level index 0 unlocks index 1.
        Assert.Equal(1, Data.playerData!.levelsData.lastUnlockedLevelIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_zone_kills_the_character_whose_part_enters_it_and_removes_it_3_s_later(bool crowdMember)
    {
        using var level = new PhysicsLevel();
        level.Ground();
        level.Place("Props/DeathZone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        // Stands away from the zone to show that a death touches only the character that entered.
        var bystander = level.Character(new Vector3(8, 0, 0));
        var victim = crowdMember ? level.Member(new Vector3(0, 3, 0)) : level.Character(new Vector3(0, 3, 0));
        PhysicsLevel.Limp(victim);
        var allDied = 0;
        CrowdController.AllBoidsDiedEvent += () => allDied++;

        level.RunUntil(() => victim.boidState == BoidStates.Dead, "the character to fall into the zone");

        // The victim is the crowd's one member, so its death empties the crowd and raises the
        // event once; the death of a character outside the crowd must not raise it.
        Assert.Equal(crowdMember ? 1 : 0, allDied);
        Assert.Empty(level.Crowd.boids);
        Assert.Same(level.Materials.deadMaterial, PhysicsLevel.StateMaterial(victim));
        var body = victim.Node;
        // The two runs bracket the delay: the node still lives 0.1 s before RemoveAfter and is
        // gone 0.1 s after it.
        level.Host.RunSeconds(DeathTrigger.RemoveAfter - 0.1f);
        Assert.True(body.IsAlive);
        level.Host.RunSeconds(0.2f);
        Assert.False(body.IsAlive);
        Assert.True(bystander.Node.IsAlive);
        Assert.Equal(BoidStates.Free, bystander.boidState);
    }
}
