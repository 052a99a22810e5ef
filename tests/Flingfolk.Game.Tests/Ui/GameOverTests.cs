/*
 * Plays shipped levels to a win or a loss and checks what follows: the delay before the screen,
 * the title, stars and reason line, the saved progress, and where each button leads. Most tests
 * build a ShippedGame, play a level, call Win or Lose, wait until the game-over canvas is shown
 * and run one more frame so that the renderer's last interface holds it. Stars light up some time
 * after the screen appears, so tests that expect lit ones wait for RevealedStars before they count
 * sprites.
 */
using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped level scene's game-over screen, reached by playing levels loaded through the scene loader.</summary>
public sealed class GameOverTests
{
    /// <summary>A seed whose first draw of the star range is <paramref name="stars"/>; the star draw is the game's only use of it.</summary>
    private static int SeedDrawing(int stars) => Enumerable.Range(1, 1000).First(seed => new Random(seed).Next(1, 4) == stars);

    /// <summary>
    /// Counts the lit images from the left, then insists that the rest are unlit. A row of lit,
    /// unlit, lit therefore fails here instead of being reported as one star.
    /// </summary>
    private static int EarnedStars(StarsPanel panel)
    {
        var earned = panel.starsImages.TakeWhile(i => i.Sprite == panel.enabledStarSprite).Count();
        Assert.All(panel.starsImages.Skip(earned), i => Assert.Same(panel.disabledStarSprite, i.Sprite));
        return earned;
    }

    private static Text Label(Button button) => button.Node.GetComponentInChildren<Text>()!;

    /// <summary>
    /// Level 0 starts with two stars saved, so the rows cover a worse, an equal and a better
    /// result: 1 keeps 2, 2 stays 2, and 3 raises it to 3.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_win_shows_perfect_and_the_stars_decided_at_game_over_after_the_delay_keeps_the_best_stars_stored_and_next_plays_on(int stars)
    {
        // The upper bound of Random.Next is exclusive, so the draw is 1 to 3, and the chosen seed
        // makes it the row's number.
        using var game = new ShippedGame(randomSeed: SeedDrawing(stars));
        game.SaveProgress(lastUnlocked: 0, 2, 0, 0);
        game.PlayLevel(0);
        var ui = game.Ui;
        var over = ui.gameOverCanvas!;
        var panelShownAt = new List<double>();
        // Subscribed before the win, so that a second or early raise of the event would also land
        // in the list.
        GameUI.GameOverPanelEnabledEvent += () => panelShownAt.Add(game.Now);

        game.Win();
        var wonAt = game.Now;
        // The stars are already settled when Win returns, before any further frame has run.
        Assert.Equal(stars, game.Flow.Result!.Stars);
        // On disk before the screen, already the best of the two.
        Assert.Equal(Math.Max(2, stars), game.Saved<List<LevelPlayerData>>(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY, [])[0].stars);
        // Numbers drawn during the delay, as a gun firing then would, leave the stars shown alone.
        for (var i = 0; i < 5; i++) game.Runtime.Random.Next(1, 4);
        game.Host.RunFrame();
        // The gap: the display went at once, the screen is not up yet.
        Assert.False(ui.gameCanvas!.canvas!.IsShown);
        Assert.False(over.canvas!.IsShown);
        Assert.False(game.Host.Renderer.LastBlurOn);

        game.RunUntil(() => over.canvas.IsShown, "the game-over screen");
        game.Host.RunFrame();
        // The lower bound proves that the delay is kept. The 0.1 s above it leaves room for whole
        // frame steps, including the extra frame run just before.
        Assert.InRange(game.Now - wonAt, ui.winEnableTime, ui.winEnableTime + 0.1);
        Assert.Single(panelShownAt);
        Assert.True(game.Host.Renderer.LastBlurOn);
        Assert.True(game.Shows(GameOverCanvas.WinTitle, over.canvas));
        // The canvas shows before its stars are lit, so counting sprites without this wait would
        // find too few.
        game.RunUntil(() => over.starsPanel!.RevealedStars == stars, "the stars to light", maxFrames: 300);
        Assert.Equal(stars, EarnedStars(over.starsPanel!));
        // A replay won with fewer stars does not take away the better result.
        Assert.Equal(Math.Max(2, stars), game.Progress.levels[0].stars);
        // A win on level 0 must leave the stars of the other levels at zero.
        Assert.All(game.Progress.levels.Skip(1), l => Assert.Equal(0, l.stars));
        Assert.True(over.nextLevelButton!.IsInteractable);
        Assert.Equal("NEXT", Label(over.nextLevelButton).text);

        game.Press(over.nextLevelButton);
        game.WaitForLevelStart();
        // Next moves from index 0 to index 1, and the wait above makes sure that the new level's
        // flow is the one being read.
        Assert.Equal(1, game.Flow.currentLevelIndex);
    }

    [Fact]
    public void Winning_the_last_level_leads_from_next_through_the_campaigns_totals_and_the_credits_to_the_menu()
    {
        using var game = new ShippedGame();
        // The last index is worked out from the shipped catalogue, so the test still plays the
        // final level when levels are added or removed.
        var last = new Flingfolk.Engine.Content.AssetStore(PhysicsLevel.ContentRoot).Load<Flingfolk.Game.Flow.LevelsDataSO>("Data/LevelsData").levels.Count - 1;
        // Every earlier level gets one star and the last none. With four levels, last is 3 and the
        // saved stars are 1, 1, 1, 0.
        game.SaveProgress(lastUnlocked: last, [.. Enumerable.Repeat(1, last), 0]);
        game.PlayLevel(last);
        var over = game.Ui.gameOverCanvas!;
        var end = game.Runtime.FindFirst<CampaignEndPanel>()!;

        game.Win();
        game.RunUntil(() => over.canvas!.IsShown, "the game-over screen");
        game.Host.RunFrame();
        Assert.True(game.Shows(GameOverCanvas.WinTitle, over.canvas!));
        // No particular draw is arranged here, so any result from one to three stars passes, and
        // the total below is summed from the progress itself.
        Assert.InRange(game.Progress.levels[last].stars, 1, 3);
        Assert.Equal(GameOverCanvas.LastLevelNextLabel, Label(over.nextLevelButton!).text);
        Assert.True(game.Shows(GameOverCanvas.LastLevelNextLabel, over.canvas!));

        game.Press(over.nextLevelButton!);
        game.RunUntil(() => end.canvas!.IsShown, "the campaign's end");
        game.Host.RunFrame();
        Assert.False(over.canvas!.IsShown);
        Assert.Equal(CampaignEndPage.Totals, end.Page);
        Assert.True(game.Shows("CAMPAIGN COMPLETE", end.canvas!));
        // The maximum is three stars a level. With four levels, last + 1 is 4 and the text must
        // end in "/ 12".
        Assert.Equal($"STARS  {game.Progress.levels.Sum(l => l.stars)} / {3 * (last + 1)}", end.starsText!.text);
        // Only the shape of the line is fixed, so the test does not depend on how many
        // achievements exist or were earned.
        Assert.Matches(@"^ACHIEVEMENTS  \d+ of \d+$", end.achievementsText!.text);

        game.Press(end.creditsButton!);
        game.Host.RunFrame();
        Assert.Equal(CampaignEndPage.Credits, end.Page);
        Assert.True(game.Shows("CREDITS", end.canvas!));

        var pressedAt = game.Now;
        game.Press(end.menuButton!);
        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == ShippedGame.MenuScene, "the menu", maxFrames: 600);
        // Straight to the 1 s fade: the credits were the wait.
        Assert.InRange(game.Activations[^1].Time - pressedAt, 1.0, 1.4);
        // There is no level after the last one, so winning it must not push the unlocked index
        // past the end of the catalogue.
        Assert.Equal(last, game.Progress.lastUnlockedLevelIndex);
    }

    /// <summary>
    /// The two rows are a 16:9 and a 4:3 window, since the buttons must fit inside both shapes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_loss_shows_so_close_with_empty_stars_and_a_dead_next_button(int width, int height)
    {
        using var game = new ShippedGame(width, height);
        game.SaveProgress(lastUnlocked: 1, 2, 0, 0);
        game.PlayLevel(0);
        var ui = game.Ui;
        var over = ui.gameOverCanvas!;

        game.Lose();
        var lostAt = game.Now;
        game.RunUntil(() => over.canvas!.IsShown, "the game-over screen");
        game.Host.RunFrame();

        Assert.InRange(game.Now - lostAt, ui.looseEnableTime, ui.looseEnableTime + 0.1);
        Assert.True(game.Host.Renderer.LastBlurOn);
        Assert.True(game.Shows(GameOverCanvas.LossTitle, over.canvas!));
        Assert.False(game.Shows(GameOverCanvas.WinTitle, over.canvas!));
        Assert.Equal(0, EarnedStars(over.starsPanel!));
        // EarnedStars also returns zero for an empty row, so the number of images is checked
        // separately.
        Assert.Equal(3, over.starsPanel!.starsImages.Count);
        // The two stars saved before the loss are still there: losing a replay takes nothing away.
        Assert.Equal(2, game.Progress.levels[0].stars);
        var window = new UiRect(0, 0, width, height);
        Assert.All(new[] { over.reloadButton!, over.nextLevelButton!, over.goMenuButton! }, b => Assert.True(window.Encloses(b.ScreenRect), $"{b.ScreenRect} is outside {window}."));

        Assert.False(over.nextLevelButton!.IsInteractable);
        game.Press(over.nextLevelButton);
        // Gives a wrongly accepted press time to fade and load. The only level scene activation
        // must still be the one made by PlayLevel.
        game.Host.RunSeconds(3.5f);
        Assert.Single(game.Activations, a => a.Index == ShippedGame.LevelScene);
        Assert.Equal(ShippedGame.LevelScene, game.Runtime.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// Each row reaches its loss by its own route in the switch, and all three then share the same
    /// checks of title, reason and layout.
    /// </summary>
    [Theory]
    [InlineData(LossReason.AllDead)]
    [InlineData(LossReason.OutOfTime)]
    [InlineData(LossReason.OutOfThrows)]
    public void A_loss_says_why_under_so_close(LossReason reason)
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var over = game.Ui.gameOverCanvas!;
        switch (reason)
        {
            case LossReason.AllDead:
                game.Lose();
                break;
            case LossReason.OutOfTime:
                // Cuts the allowed flight to 0.3 s, so that time runs out soon after the tap.
                game.Flow.maxFlyTime = 0.3f;
                game.Tap(perfect: false);
                break;
            default:
                // Every throw the level allows, each at the meter's top end: too hard, the crowd comes to rest past the hole.
                while (game.Flow.gameFlowState != GameFlowStates.GameOver)
                {
                    // Read before the press, so that the wait below can tell this throw from the
                    // earlier ones.
                    var throws = game.Flow.matchData.spentThrows;
                    // The press is tied to the meter's value and not to a frame number, which puts
                    // each throw above 0.97 wherever the meter happens to be in its swing.
                    game.Host.Pointer.PressWhen(() => game.Crowd.t > 0.97f);
                    game.RunUntil(() => game.Flow.matchData.spentThrows > throws, "the throw");
                    // Recumbent means that another throw is left and the loop goes round again,
                    // while GameOver ends it. Waiting for either keeps the last throw from timing
                    // out.
                    game.RunUntil(() => game.Flow.gameFlowState is GameFlowStates.Recumbent or GameFlowStates.GameOver, "the crowd to settle", 4_000);
                }
                break;
        }
        game.RunUntil(() => over.canvas!.IsShown, "the game-over screen");
        game.Host.RunFrame();

        Assert.Equal(GameOverStates.Loose, game.Flow.gameOverState);
        Assert.Equal(reason, game.Flow.LossReason);
        Assert.True(game.Shows(GameOverCanvas.LossTitle, over.canvas!));
        var line = GameOverCanvas.ReasonLine(reason);
        // An empty reason would make the search for it on screen meaningless, so it is ruled out
        // first.
        Assert.NotEqual("", line);
        Assert.True(game.Shows(line, over.canvas!), $"the screen should say '{line}'");
        // Under the title, inside the panel and clear of the stars.
        var drawn = game.Host.Renderer.LastInterface;
        // Single also demands that the title is drawn exactly once, and the next line asks the
        // same of the reason.
        var title = drawn.Single(d => d.Kind == UiDrawnKind.Text && d.Text == GameOverCanvas.LossTitle).Rect;
        var under = drawn.Single(d => d.Kind == UiDrawnKind.Text && d.Text == line).Rect;
        // One pixel of overlap is tolerated at either edge. With a title ending at 200, the line
        // may start at 199 but not at 198.
        Assert.True(under.Y >= title.Bottom - 1 && under.Bottom <= over.starsPanel!.starsImages[0].ScreenRect.Y + 1, $"{under} should sit between {title} and the stars");
    }

    [Fact]
    public void A_win_has_no_loss_line_and_its_next_button_is_filled()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var over = game.Ui.gameOverCanvas!;
        game.Win();
        game.RunUntil(() => over.canvas!.IsShown, "the game-over screen");
        game.Host.RunFrame();

        Assert.Equal(LossReason.None, game.Flow.LossReason);
        // The text itself must be empty on a win, so no reason can show under the winning title.
        Assert.Equal("", over.reasonText!.text);
        Assert.False(over.nextLevelButton!.GetComponent<DisabledLook>()!.LooksOff);
        // The inset node called Hollow is what marks a dead button, so a live one must not have it
        // drawn at all.
        Assert.DoesNotContain(game.Host.Renderer.LastInterface, d => d.NodeName == "Hollow");
    }

    /// <summary>Luma of a drawn colour (0 black, 1 white), as a greyscale picture shows it.</summary>
    private static float Luma(Engine.Core.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [Fact]
    public void A_dead_next_button_is_a_hollow_outline_with_a_dim_label_apart_from_the_live_buttons_in_greyscale()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var over = game.Ui.gameOverCanvas!;
        game.Lose();
        game.RunUntil(() => over.canvas!.IsShown, "the game-over screen");
        game.Host.RunFrame();

        // Narrowed to the game-over canvas by its sort order, so that items drawn by other
        // canvases cannot upset the Single lookups below.
        var drawn = game.Host.Renderer.LastInterface.Where(d => d.SortOrder == over.canvas!.sortOrder).ToList();
        // A button's face is found by its node's name, and its label by an exact match of
        // rectangles.
        UiDrawn Face(Button b) => drawn.Single(d => d.Kind == UiDrawnKind.Image && d.NodeName == b.Node.Name);
        UiDrawn LabelOf(Button b) => drawn.Single(d => d.Kind == UiDrawnKind.Text && d.Rect == Label(b).ScreenRect);
        var next = over.nextLevelButton!;
        Assert.True(next.GetComponent<DisabledLook>()!.LooksOff);

        // A shape of its own: a dark inset over the face leaves only a rim.
        var hollow = drawn.Single(d => d.NodeName == "Hollow");
        // Enclosed and strictly narrower together mean that some of the face stays visible beside
        // the inset. An inset as wide as the face would leave no rim there.
        Assert.True(Face(next).Rect.Encloses(hollow.Rect) && hollow.Rect.Width < Face(next).Rect.Width, $"{hollow.Rect} inside {Face(next).Rect}");
        // The luma weights add up to 1, so a plain grey's luma is its own level. A face of 0.5
        // over a hollow of 0.3 differs by 0.2 and passes, while 0.4 over 0.3 does not.
        Assert.True(Luma(Face(next).Color) - Luma(hollow.Color) >= 0.15f, "the rim should stand out from the hollow inside it");
        foreach (var live in new[] { over.reloadButton!, over.goMenuButton! })
        {
            Assert.True(Luma(LabelOf(live).Color) - Luma(LabelOf(next).Color) >= 0.15f, $"NEXT's label should be dimmer than {live.Node.Name}'s");
            // The difference is taken without its sign, because a live face may be either lighter
            // or darker than the hollow.
            Assert.True(Math.Abs(Luma(Face(live).Color) - Luma(hollow.Color)) >= 0.15f, $"{live.Node.Name}'s face and NEXT's hollow look alike in grey");
        }
    }

    [Fact]
    public void Replay_reloads_the_same_level_with_the_meter_back_and_menu_fades_out_to_the_menu()
    {
        using var game = new ShippedGame();
        game.SaveProgress(lastUnlocked: 1, 0, 0, 0);
        game.PlayLevel(1);
        var loaded = new List<int>();
        // Subscribed after the first PlayLevel, so the list holds only the loads caused by the
        // buttons pressed below.
        LoadingController.LevelLoadedEvent += loaded.Add;
        // Kept to prove that replay builds a new flow, since the level index alone would look the
        // same if nothing had been reloaded.
        var firstFlow = game.Flow;
        game.Lose();
        game.RunUntil(() => game.Ui.gameOverCanvas!.canvas!.IsShown, "the game-over screen");

        game.Press(game.Ui.gameOverCanvas!.reloadButton!);
        game.WaitForLevelStart();
        Assert.Equal([1], loaded);
        Assert.NotSame(firstFlow, game.Flow);
        Assert.Equal(1, game.Flow.currentLevelIndex);
        // The meter is back and visible, ready for the first throw of the new attempt.
        Assert.True(ArrowPanel.Instance!.Node.ActiveInHierarchy);
        Assert.False(game.Ui.gameOverCanvas!.canvas!.IsShown);

        game.Lose();
        game.RunUntil(() => game.Ui.gameOverCanvas!.canvas!.IsShown, "the second game-over screen");
        var pressedAt = game.Now;
        game.Press(game.Ui.gameOverCanvas!.goMenuButton!);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(ShippedGame.LevelScene, game.Runtime.Scenes.ActiveSceneIndex);
        // Half a second into the 1 s fade the overlay should be about half opaque. The highest
        // alpha is taken because several overlays may be drawn.
        Assert.InRange(game.Host.Renderer.LastOverlays.Max(c => c.A), 0.4f, 0.6f);
        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == ShippedGame.MenuScene, "the menu", maxFrames: 300);
        // The menu comes up after the 1 s fade plus the loader's minimum load time, so this
        // button's lower bound is longer than the fade alone.
        Assert.InRange(game.Activations[^1].Time - pressedAt, 1.0 + LoadingController.MinLoadTime, 1.3);
        // Going to the menu does not count as loading a level, so the list still holds just the
        // replay.
        Assert.Equal([1], loaded);
    }

    [Fact]
    public void More_than_three_stars_is_logged_fills_every_slot_and_stores_nothing()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var stars = game.Ui.gameOverCanvas!.starsPanel!;

        // Three is the highest accepted value and must log no error, which pins the limit between
        // 3 and 4.
        stars.SetStars(3);
        Assert.DoesNotContain(game.LogSink.Entries, e => e.Level == LogLevel.Error);
        stars.SetStars(4);

        // Exactly one error, with exactly this text, so a change to the wording of the log has to
        // be made here too.
        Assert.Equal((LogLevel.Error, "stars can't more 3"), Assert.Single(game.LogSink.Entries, e => e.Level == LogLevel.Error));
        // The screen shows; the result of an attempt is recorded by the flow alone.
        Assert.Equal(0, game.Progress.levels[0].stars);
        // Four were asked for, but the reveal stops at the three slots that exist.
        game.RunUntil(() => stars.RevealedStars == 3, "the stars to light", maxFrames: 300);
        Assert.Equal(3, EarnedStars(stars));
    }

    [Fact]
    public void The_stars_of_a_win_light_one_by_one_in_order_each_with_its_sound()
    {
        using var game = new ShippedGame(randomSeed: SeedDrawing(3));
        game.PlayLevel(0);
        var over = game.Ui.gameOverCanvas!;
        var panel = over.starsPanel!;
        // The silent device keeps a list of the clips played, which lets the loop below count
        // chimes without any sound.
        var audio = (SilentAudioDevice)game.Runtime.Audio;

        game.Win();
        game.RunUntil(() => over.canvas!.IsShown, "the game-over screen");
        var shownAt = game.Now;
        // The progress has the stars at once; the screen lights them a beat at a time.
        Assert.Equal(3, game.Progress.levels[0].stars);
        var litAt = new List<double>();
        var chimesAt = new List<double>();
        var chimes = 0;
        // Ends at the third star or after 3 s of game time, so a reveal that stalls fails on the
        // count below instead of hanging the test.
        while (litAt.Count < 3 && game.Now - shownAt < 3)
        {
            game.Host.RunFrame();
            var lit = EarnedStars(panel);
            // From one frame to the next the count may stay or rise by one. Two stars lit in the
            // same frame, or one going dark, fails here.
            Assert.InRange(lit, litAt.Count, litAt.Count + 1);
            if (lit > litAt.Count) litAt.Add(game.Now - shownAt);
            var played = audio.Played.Count(c => c.AssetName == "Audio/StarReveal");
            // Played holds everything since the start, so a chime is new only when the count has
            // grown since the last frame.
            if (played > chimes) chimesAt.Add(game.Now - shownAt);
            chimes = played;
        }

        Assert.Equal(3, litAt.Count);
        // Exact equality of times is sound here, because a star and its chime seen in the same
        // frame are both stamped from the same unchanged clock.
        Assert.Equal(litAt, chimesAt);
        Assert.True(litAt[0] > 0.1, "The first star lit with the screen itself.");
        // The 0.02 s of slack is a little more than one frame at 60 frames a second, since a star
        // can only light on a frame.
        for (var i = 1; i < 3; i++) Assert.InRange(litAt[i] - litAt[i - 1], panel.revealInterval - 0.02, panel.revealInterval + 0.02);
    }
}
