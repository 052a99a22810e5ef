using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests;

/// <summary>
/// <c>--tap T@K</c> as the script plays it: the first throw on the K-th pass of the meter over T, a later throw
/// K − 1 seconds after the crowd has come to rest, and plain T exactly as before.
/// </summary>
public sealed class ScriptedTapsTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    // From 1 falling at one unit a second, the meter reads 0.5 after 0.5 s, 1.5 s (rising), 2.5 s ...
    [InlineData(0.5f, 1, 0.5)]
    [InlineData(0.5f, 2, 1.5)]
    [InlineData(0.5f, 3, 2.5)]
    // An end is read once a swing: 0 after 1 s, then after 3 s.
    [InlineData(0f, 2, 3.0)]
    [InlineData(0.8f, 3, 2.2)]
    public void The_first_throw_fires_on_the_kth_pass_of_the_meter_over_its_value(float value, int pass, double expectedSeconds)
    {
        var pushes = Play(1, [new ScriptedTap(value, pass)]);

        var (afterStart, meter, _) = Assert.Single(pushes);
        Assert.InRange(afterStart, expectedSeconds - 3 * Frame, expectedSeconds + 3 * Frame);
        Assert.InRange(meter, value - 0.02f, value + 0.02f);
    }

    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(2, 1.0)]
    [InlineData(3, 2.0)]
    public void A_later_throw_fires_k_minus_one_seconds_after_the_crowd_comes_to_rest_on_the_frozen_value(int pass, double expectedWait)
    {
        // Level 2 is won in its second throw, so the crowd rests once between the two.
        var pushes = Play(2, [new ScriptedTap(0.5f), new ScriptedTap(0.5f, pass)]);

        Assert.Equal(2, pushes.Count);
        Assert.InRange(pushes[1].AfterRest, expectedWait - 2 * Frame, expectedWait + 2 * Frame);
        Assert.Equal(pushes[0].Meter, pushes[1].Meter);
    }

    [Theory]
    [InlineData("0.25", 0.25f, 1)]
    [InlineData("perfect", 0.5f, 1)]
    [InlineData("PERFECT@3", 0.5f, 3)]
    [InlineData("1@100", 1f, 100)]
    [InlineData("0@1", 0f, 1)]
    public void A_tap_reads_as_a_value_and_a_pass(string text, float value, int pass)
    {
        Assert.True(ScriptedTap.TryParse(text, out var tap));
        Assert.Equal(new ScriptedTap(value, pass), tap);
    }

    [Theory]
    [InlineData("")]
    [InlineData("@2")]
    [InlineData("0.5@0")]
    [InlineData("0.5@-1")]
    [InlineData("0.5@+2")]
    [InlineData("0.5@2@3")]
    [InlineData("0.5@ 2")]
    [InlineData("NaN")]
    [InlineData("-0.1@1")]
    public void A_tap_that_is_no_value_and_pass_is_refused(string text) => Assert.False(ScriptedTap.TryParse(text, out _));

    /// <summary>Each push: seconds since the level's start, the meter at the push, seconds since the crowd came to rest (0 for the first).</summary>
    private static List<(double AfterStart, float Meter, double AfterRest)> Play(int level, IReadOnlyList<ScriptedTap> taps)
    {
        using var folder = new TempFolder();
        using var session = new Flingfolk.HeadlessSession(folder.Path, TextWriter.Null);
        var host = session.Host;
        var game = session.Game;
        game.Boot();
        host.RunFrame();
        game.StartLevel(level - 1);
        var script = new Flingfolk.ScriptedTaps(game, host.Pointer, taps);
        var pushes = new List<(double, float, double)>();
        double? started = null;
        double? rested = null;
        float meter = 0;
        for (var frame = 0; frame < 60 * 60 && !game.IsGameOver && pushes.Count < taps.Count; frame++)
        {
            var before = game.FlowState;
            var time = host.Runtime.Time.Time;
            if (before == GameFlowStates.Start) started ??= time;
            if (before == GameFlowStates.Recumbent) rested ??= time;
            if (game.Meter is { } reading) meter = reading;
            script.BeforeFrame();
            host.RunFrame();
            script.AfterFrame();
            if (game.FlowState == GameFlowStates.Fly && before != GameFlowStates.Fly)
            {
                pushes.Add((time - started!.Value, meter, rested is { } since ? time - since : 0));
                rested = null;
            }
        }
        return pushes;
    }
}
