/*
 * Drives the crowd's aiming meter, taps and membership through a game fixture, without simulating
 * real bodies in the assertions. Three static events are logged as words in one list, so a test
 * can check which were raised and in what order. Tests start a level first, because the crowd is
 * reached through its singleton, then set the meter fields directly and tap or run frames. Where
 * an earlier step has already logged something, the list is cleared before the step under test.
 */
using System.Numerics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Crowd;

public sealed class CrowdControllerTests : IDisposable
{
    private readonly GameFixture game = new(throwLimit: 3);
    private readonly List<string> events = [];

    public CrowdControllerTests()
    {
        CrowdController.BoidsPushedEvent += () => events.Add("pushed");
        CrowdController.AimingEndEvent += () => events.Add("end");
        CrowdController.AllBoidsDiedEvent += () => events.Add("all died");
    }

    public void Dispose() => game.Dispose();

    private static CrowdController Crowd => CrowdController.Instance!;

    /// <summary>
    /// The goal zone runs from 0.3 to 0.7 with both ends inside: 0.3 is perfect and 0.2999 is not.
    /// NaN has to count as a miss. Hit or miss, the throw still happens, so the events and the Fly
    /// state are the same in each case.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.2999f, false)]
    [InlineData(0.7001f, false)]
    [InlineData(float.NaN, false)]
    public void A_tap_inside_the_goal_zone_gives_the_designed_shot(float t, bool perfect)
    {
        game.PlayLevel(0);
        Crowd.t = t;

        Crowd.AimingEnd();

        Assert.Equal(perfect, Crowd.LastShotWasPerfect);
        Assert.Equal(["pushed", "end"], events);
        Assert.Equal(GameFlowStates.Fly, game.Flow.gameFlowState);
    }

    [Fact]
    public void Taps_count_only_when_the_flow_waits_for_a_throw()
    {
        game.PlayLevel(0);
        Crowd.AimingEnd();
        Assert.Equal(GameFlowStates.Fly, game.Flow.gameFlowState);
        events.Clear();

        // The flow is already in Fly, so this tap must be ignored; the list was cleared so that
        // the first tap's events cannot hide a second set.
        Crowd.AimingEnd();
        Assert.Empty(events);

        // With a limit of three throws, settling after the first leads to Recumbent and not to
        // game over, which is what lets the next tap count.
        game.Settle();
        Assert.Equal(GameFlowStates.Recumbent, game.Flow.gameFlowState);
        Crowd.AimingEnd();
        Assert.Equal(["pushed", "end"], events);
    }

    [Fact]
    public void The_meter_swings_between_its_ends_and_a_long_step_stops_on_the_end_crossed()
    {
        game.PlayLevel(0);
        var seen = new List<float>();
        CrowdController.ArrowEvent += seen.Add;
        // Starting 0.05 above the lower end and moving down, the first 0.1 s frame crosses zero.
        // The meter must report exactly 0 and turn round, so the next two values rise.
        Crowd.t = 0.05f;
        Crowd.tDir = -1;
        game.Host.Clock.SecondsPerFrame = 0.1f;

        game.Host.RunFrames(3);

        Assert.Equal(0f, seen[0]);
        Assert.Equal(1, Crowd.tDir);
        Assert.True(seen[2] > seen[1] && seen[1] > seen[0]);

        // At this speed one frame would carry the meter far beyond 1. It must stop on 1 and turn,
        // without spending the excess on the way back.
        Crowd.arrowSpeed = 50f;
        game.Host.RunFrame();
        Assert.Equal(1f, Crowd.t);
        Assert.Equal(-1, Crowd.tDir);
    }

    [Fact]
    public void The_deviated_shot_follows_the_meter()
    {
        game.PlayLevel(0);
        var configuration = LevelConfiguration.Instance!;
        configuration.goalMagnitude = 0.5f;
        Vector2 direction = default;
        var magnitude = -1f;
        CrowdController.AimingDataEvent += (d, m) => (direction, magnitude) = (d, m);
        // Zero speed holds the meter at 0.9 through the frame, so the reported direction and
        // magnitude belong to a known value.
        Crowd.arrowSpeed = 0f;
        Crowd.t = 0.9f;

        game.Host.RunFrame();

        Assert.Equal(new Vector2(0.9f, 0.9f), direction);
        Assert.Equal(0.74f, magnitude, 4);
    }

    [Fact]
    public void The_last_member_to_leave_raises_all_died_but_a_game_over_release_raises_nothing()
    {
        game.PlayLevel(0);
        var first = game.Runtime.CreateNode("A").AddComponent<CrowdBoid>();
        var second = game.Runtime.CreateNode("B").AddComponent<CrowdBoid>();
        Crowd.SetInitBoids([first, second]);
        Assert.Equal([first, second], Crowd.boids);

        first.Death();
        Assert.Empty(events);
        second.Death();
        Assert.Equal(["all died"], events);

        // The crowd is empty by now, so a new member is needed for the release to have somebody to
        // let go.
        var third = game.Runtime.CreateNode("C").AddComponent<CrowdBoid>();
        Crowd.SetInitBoids([third]);
        events.Clear();
        Crowd.UnconnectAllSafe();
        Assert.Empty(events);
        Assert.Empty(Crowd.boids);
    }
}
