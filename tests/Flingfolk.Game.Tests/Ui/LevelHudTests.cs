/*
 * Plays the first shipped level frame by frame and checks its displays against what the renderer
 * last drew and against the game's own clock. A test starts its own game, reaches the display
 * through the live scene, then alternates taps or show calls with stretches of running time. Show
 * and hide times come from the animator's entered states, so the recorder is attached before the
 * tap or call being measured.
 */
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped level scene's heads-up display: the tap-result displays and the aim meter.</summary>
public sealed class LevelHudTests
{
    /// <summary>
    /// Hides land on frames, so the time checks allow 1.5 of these, about 25 ms, past the showing
    /// time.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The list goes on filling after it is returned, but holds nothing entered before this call.
    /// </summary>
    private static List<(string State, double Time)> RecordStates(ShippedGame game, Animator animator)
    {
        var entered = new List<(string, double)>();
        animator.StateEntered += state => entered.Add((state, game.Now));
        return entered;
    }

    [Fact]
    public void A_perfect_tap_shows_the_perfect_display_and_hides_it_after_the_showing_time()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var hud = game.Ui.gameCanvas!;
        var entered = RecordStates(game, hud.perfectAnimator!);
        game.Host.RunFrame();
        Assert.False(game.Shows("PERFECT!", hud.canvas!));

        game.Tap(perfect: true);
        game.Host.RunSeconds(0.2f);
        Assert.True(game.Shows("PERFECT!", hud.canvas!));
        Assert.False(game.Shows("SO CLOSE", hud.canvas!));

        // With the 0.2 s already run, this ends 0.4 s past the showing time, counted from the tap.
        game.Host.RunSeconds(hud.tapResultTextShowingTime + 0.4f - 0.2f);
        Assert.False(game.Shows("PERFECT!", hud.canvas!));
        var show = Assert.Single(entered, e => e.State == GameCanvas.ShowTrigger).Time;
        var hide = Assert.Single(entered, e => e.State == GameCanvas.HideTrigger).Time;
        Assert.InRange(hide - show, hud.tapResultTextShowingTime - 1e-3, hud.tapResultTextShowingTime + 1.5 * Frame);
    }

    [Fact]
    public void Two_quick_calls_each_hide_their_own_showing_time_after_their_show()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var hud = game.Ui.gameCanvas!;
        var entered = RecordStates(game, hud.soCloseAnimator!);
        var first = game.Now;

        hud.ShowSoClose();
        game.Host.RunSeconds(0.4f);
        Assert.True(game.Shows("SO CLOSE", hud.canvas!));
        var second = game.Now;
        // Comes 0.4 s into the first showing, so the display is still up; a single restarted timer
        // would give one hide instead of two.
        hud.ShowSoClose();
        game.Host.RunSeconds(1.5f);

        var hides = entered.Where(e => e.State == GameCanvas.HideTrigger).Select(e => e.Time).ToList();
        Assert.Equal(2, hides.Count);
        Assert.InRange(hides[0] - first, hud.tapResultTextShowingTime, hud.tapResultTextShowingTime + 1.5 * Frame);
        Assert.InRange(hides[1] - second, hud.tapResultTextShowingTime, hud.tapResultTextShowingTime + 1.5 * Frame);
        Assert.False(game.Shows("SO CLOSE", hud.canvas!));
    }

    [Fact]
    public void The_meter_follows_the_swing_until_the_first_accepted_tap_and_then_is_gone()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var meter = ArrowPanel.Instance!;
        var seen = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            game.Host.RunFrame();
            // The slider must match the crowd's value exactly, the drawn fill to four decimals.
            Assert.Equal(game.Crowd.t, meter.slider!.Value);
            var fill = Assert.Single(game.Host.Renderer.LastInterface, d => d.NodeName == "Fill");
            Assert.Equal(game.Crowd.t, fill.FillAmount, 4);
            seen.Add(meter.slider.Value);
        }
        Assert.True(seen.Count > 10, "The meter did not swing.");

        game.Tap(perfect: false);
        // Read after the tap, so any later movement of the hidden slider shows up as a difference.
        var frozen = meter.slider!.Value;
        game.Host.RunSeconds(0.5f);

        Assert.False(meter.Node.ActiveSelf);
        Assert.Equal(frozen, meter.slider.Value);
        Assert.DoesNotContain(game.Host.Renderer.LastInterface, d => d.NodeName is "Fill" or "Handle" or "Caption");
    }
}
