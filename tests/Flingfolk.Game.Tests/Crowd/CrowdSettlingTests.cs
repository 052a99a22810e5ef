/*
 * Plays whole attempts with three real bodies: start the level, tap, fly, come to rest. The
 * constructor fixes the shot and freezes the meter, so the throw limit is what differs between the
 * tests. Begin, Tap and FlyUntilRest have to be called in that order, since each one leaves the
 * flow in the state the next one relies on. A counter on the stabilized event shows that every
 * flight reports its rest once.
 */
using System.Numerics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Crowd;

/// <summary>A crowd thrown onto open ground, short of any hole: once it has come to rest the attempt goes on or ends.</summary>
public sealed class CrowdSettlingTests : IDisposable
{
    private readonly PhysicsLevel level;
    private int stabilized;

    public CrowdSettlingTests()
    {
        level = new PhysicsLevel();
        CrowdController.BoidsStabilizedEvent += () => stabilized++;
        level.Ground();
        var configuration = level.Runtime.CreateNode("Configuration").AddComponent<LevelConfiguration>();
        // A weak lob: the crowd comes down a few metres on, on open ground.
        configuration.goalMagnitude = 0.15f;
        configuration.goalAngle = 45f;
        for (var i = 0; i < 3; i++) level.Member(new Vector3(0, 0, 1.2f * (i - 1)));
        // With zero speed the meter stays at 0.5, so each tap throws from the same meter value
        // whenever it comes.
        level.Crowd.arrowSpeed = 0f;
        level.Crowd.t = 0.5f;
    }

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Waits for Start because the level does not take a throw until the flow has got there.
    /// </summary>
    private void Begin(int throwLimit)
    {
        level.Flow.SetLevelInfo(new LevelDataSO { throwLimit = throwLimit }, 0, []);
        level.Flow.StartLevel();
        level.RunUntil(() => level.Flow.gameFlowState == GameFlowStates.Start, "the level to start");
    }

    private void Tap()
    {
        // The press is booked for the coming frame, which the next call runs; that single frame
        // must already take the flow to Fly.
        level.Host.Pointer.PressAt(level.Runtime.Time.FrameCount + 1);
        level.Host.RunFrame();
        Assert.Equal(GameFlowStates.Fly, level.Flow.gameFlowState);
        // Every member must be faster than the settle speed at once, otherwise the crowd could
        // count as resting before it had flown.
        Assert.All(level.Crowd.boids, boid => Assert.True(boid.rb!.Velocity.Length() > level.Crowd.settleSpeed));
    }

    private void FlyUntilRest()
    {
        // The wait ends on any state other than Fly, so the callers check whether it was Recumbent
        // or GameOver.
        level.RunUntil(() => level.Flow.gameFlowState != GameFlowStates.Fly, "the flight to end", maxFrames: 1_000);
        // Ended by coming to rest, not by the flight timer.
        Assert.True(level.Flow.currentFlyTime < level.Flow.maxFlyTime, $"flight lasted {level.Flow.currentFlyTime} s");
        Assert.All(level.Crowd.boids, boid => Assert.True(boid.rb!.Velocity.Length() < level.Crowd.settleSpeed));
    }

    [Fact]
    public void With_one_throw_a_crowd_that_comes_to_rest_short_loses_the_level()
    {
        Begin(throwLimit: 1);
        Tap();
        FlyUntilRest();

        Assert.Equal(GameFlowStates.GameOver, level.Flow.gameFlowState);
        Assert.Equal(GameOverStates.Loose, level.Flow.gameOverState);
        Assert.Equal(1, stabilized);
    }

    [Fact]
    public void With_two_throws_a_crowd_at_rest_waits_for_a_second_tap_and_the_flight_timer_starts_again()
    {
        Begin(throwLimit: 2);
        Tap();
        FlyUntilRest();
        Assert.Equal(GameFlowStates.Recumbent, level.Flow.gameFlowState);
        Assert.Equal(3, level.Crowd.boids.Count);
        // Half a minute is not needed: 30 more frames of lying still are enough to catch an event
        // that is raised again each frame.
        level.Host.RunFrames(30);
        Assert.Equal(1, stabilized);

        Tap();
        Assert.Equal(2, level.Flow.matchData.spentThrows);
        // One frame has run since the tap, so the timer may hold at most 1/60 s plus a rounding
        // margin. A timer carried over from the first flight would be well above that.
        Assert.True(level.Flow.currentFlyTime <= 1f / 60f + 1e-4f, $"flight timer at {level.Flow.currentFlyTime} s");
        FlyUntilRest();

        Assert.Equal(GameFlowStates.GameOver, level.Flow.gameFlowState);
        Assert.Equal(GameOverStates.Loose, level.Flow.gameOverState);
        Assert.Equal(2, stabilized);
    }
}
