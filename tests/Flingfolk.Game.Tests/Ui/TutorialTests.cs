/*
 * Checks when the tutorial hint comes on, how long it stays, and what hides it. The first test
 * times it with WatchHint, which steps the game frame by frame, and then replays the level to see
 * that a second game has no hint. The second test stretches the hint's time and goes through
 * pause, throw and game over, looking both at the controller's state and at the text the renderer
 * drew.
 */
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

public sealed class TutorialTests
{
    /// <summary>
    /// One frame at 60 a second; the time checks allow one and a half of these, 25 ms, because
    /// changes are seen only at frame ends.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Must match the drawn text exactly. The tests also check that it is seen, so a changed
    /// wording cannot let the "not shown" checks pass unnoticed.
    /// </summary>
    private const string HintText = "Tap when the marker is in the green zone!";

    /// <summary>When the hint canvas came on and went off, in seconds after the level scene became active.</summary>
    private static (double? On, double? Off, bool TextSeen) WatchHint(ShippedGame game, float seconds)
    {
        var tutorial = TutorialController.Instance!;
        // The newest activation is the level just loaded, which makes it zero for both times.
        var activatedAt = game.Activations[^1].Time;
        double? on = null, off = null;
        var textSeen = false;
        var end = game.Now + seconds;
        while (game.Now < end)
        {
            game.Host.RunFrame();
            var shown = tutorial.tutorialCanvas!.IsShown;
            // Keeps the first time on and the first time off after it; a hint that never shows
            // leaves both null.
            if (shown && on is null) on = game.Now - activatedAt;
            if (!shown && on is not null && off is null) off = game.Now - activatedAt;
            textSeen |= game.Host.Renderer.ShowsText(HintText);
        }
        return (on, off, textSeen);
    }

    [Fact]
    public void The_first_game_shows_the_hint_after_its_delay_for_its_time_and_later_games_show_none()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var tutorial = TutorialController.Instance!;

        // Half a second beyond the hint's end, so that its going off falls within the watch.
        var (on, off, textSeen) = WatchHint(game, tutorial.showDelay + tutorial.tutorialTime + 0.5f);

        Assert.NotNull(on);
        Assert.NotNull(off);
        Assert.InRange(on.Value, tutorial.showDelay, tutorial.showDelay + 1.5 * Frame);
        Assert.InRange(off.Value - on.Value, tutorial.tutorialTime - 1e-3, tutorial.tutorialTime + 1.5 * Frame);
        Assert.True(textSeen);

        // One game played to its end, then the same level again.
        game.Lose();
        game.RunUntil(() => game.Ui.gameOverCanvas!.canvas!.IsShown, "the game-over screen");
        game.Press(game.Ui.gameOverCanvas!.reloadButton!);
        game.WaitForLevelStart();
        // The reload brings a new controller, so the missing hint below comes from the game
        // already played and not from a controller that has had its turn.
        Assert.NotSame(tutorial, TutorialController.Instance);

        var later = WatchHint(game, TutorialController.Instance!.showDelay + 1f);
        Assert.Equal((null, null, false), later);
    }
    [Fact]
    public void The_hint_hides_under_the_pause_screen_in_flight_and_on_the_game_over_screen_and_stands_in_for_the_meter_caption()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var tutorial = TutorialController.Instance!;
        // Long enough to still be running when the level ends.
        tutorial.tutorialTime = 60f;
        var hud = game.Ui.gameCanvas!.canvas!;
        var caption = "TAP IN THE GREEN ZONE";
        game.Host.RunFrame();
        Assert.True(game.Shows(caption, hud));

        game.RunUntil(() => tutorial.IsHintShown, "the hint");
        game.Host.RunFrame();
        Assert.True(game.Host.Renderer.ShowsText(HintText));
        // One line at a time says how to tap.
        Assert.False(game.Shows(caption, hud));

        var pause = game.Ui.pausePanel!;
        pause.Pause();
        game.Host.RunFrames(2);
        Assert.False(tutorial.IsHintShown);
        Assert.False(game.Host.Renderer.ShowsText(HintText));
        pause.Resume();
        game.Host.RunFrames(2);
        Assert.True(tutorial.IsHintShown);

        game.Tap(perfect: true);
        game.Host.RunFrame();
        Assert.False(tutorial.IsHintShown);
        Assert.False(game.Host.Renderer.ShowsText(HintText));

        // Sends a part with the player's tag into the hole of each stage, so the end of the level
        // does not depend on where the thrown crowd lands.
        foreach (var stage in game.Flow.levelStages) stage.hole!.OnPartEntered(new Flingfolk.Engine.Core.Node("Hand") { Tag = Flingfolk.Game.Flow.Hole.PlayerTag });
        game.RunUntil(() => game.Ui.gameOverCanvas!.canvas!.IsShown, "the game-over screen");
        // Watches a full second, as the hint's own 60 seconds are still running and it could come
        // back.
        for (var i = 0; i < 60; i++)
        {
            game.Host.RunFrame();
            Assert.False(game.Host.Renderer.ShowsText(HintText));
        }
    }
}
