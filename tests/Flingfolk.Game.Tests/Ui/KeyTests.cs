/*
 * Sends key presses through the shipped game and checks what each screen does with them: replay in
 * flight, pause and resume, the game-over choices, and paging and leaving the level select.
 * PressKey queues a key for the coming frame and runs that frame, so tests can look at the result
 * straight away. Changes of scene take longer, so those tests note the number of activations first
 * and wait for it to grow.
 */
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The keys of each screen through the shipped game: replay, pause, game over, level select.</summary>
public sealed class KeyTests
{
    /// <summary>
    /// The key is booked for FrameCount + 1, the frame that RunFrame then plays. Booking it for the
    /// current count would name a frame that has already run.
    /// </summary>
    private static void PressKey(ShippedGame game, Key key)
    {
        game.Host.Pointer.PressKeyAt(game.Runtime.Time.FrameCount + 1, key);
        game.Host.RunFrame();
    }

    /// <summary>
    /// Fails with a clear message when the scene has no pause panel, instead of a null reference
    /// later in a test.
    /// </summary>
    private static PausePanel PauseOf(ShippedGame game) =>
        game.Runtime.FindFirst<PausePanel>() ?? throw new InvalidOperationException("No pause panel in the level scene.");

    [Fact]
    public void R_in_flight_replays_through_the_loader_as_a_new_attempt_counted_once()
    {
        using var game = new ShippedGame();
        game.PlayLevel(1);
        var played = Activity.Instance!.playerData.numberOfGamesPlayed;
        game.Tap(perfect: false);
        Assert.Equal(GameFlowStates.Fly, game.Flow.gameFlowState);
        // Counted before the keys, so that exactly one more activation proves the second R started
        // no load of its own.
        var loads = game.Activations.Count;

        PressKey(game, Key.R);
        PressKey(game, Key.R); // a second R while the first load runs starts nothing
        game.WaitForLevelStart();

        Assert.Equal(loads + 1, game.Activations.Count);
        Assert.Equal(ShippedGame.LevelScene, game.Activations[^1].Index);
        Assert.Equal(1, game.Flow.currentLevelIndex);
        // The throw made before the replay is forgotten, because the new attempt starts with fresh
        // match data.
        Assert.Equal(0, game.Flow.matchData.spentThrows);
        // Compared with the number read before the throw: neither the abandoned flight nor the
        // reload has added to it.
        Assert.Equal(played, Activity.Instance!.playerData.numberOfGamesPlayed);
    }

    [Fact]
    public void Escape_pauses_game_time_and_taps_and_escape_or_resume_gives_them_back()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var pause = PauseOf(game);
        PressKey(game, Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        var meter = game.Crowd.t;
        var time = game.Now;
        // A tap during the pause must not reach the game. If it did, the flow would leave Start
        // and the check below would fail.
        game.Host.Pointer.PressAt(game.Runtime.Time.FrameCount + 1, new(5, 5));
        game.Host.RunFrames(30);
        Assert.True(game.Shows("PAUSED", pause.canvas!));
        // Exact equality is meant here: over 30 frames at time scale 0 the meter may not move at
        // all.
        Assert.Equal(meter, game.Crowd.t);
        Assert.Equal(time, game.Now);
        Assert.Equal(GameFlowStates.Start, game.Flow.gameFlowState);

        PressKey(game, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // Resuming changes the time scale only, so a frame has to run before the meter can move.
        game.Host.RunFrame();
        Assert.NotEqual(meter, game.Crowd.t);

        // Pauses a second time to test the resume button, since the first pause was ended by the
        // key.
        PressKey(game, Key.Escape);
        game.Press(pause.resumeButton!);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(game.Shows("PAUSED", pause.canvas!));
    }

    [Fact]
    public void The_pause_panel_reads_from_its_title_down_and_the_meter_caption_does_not_show_under_it()
    {
        using var game = new ShippedGame();
        game.PlayLevel(1);
        game.Host.RunFrame();
        // Shows that the caption is drawn before the pause, without which its absence under the
        // panel would mean nothing.
        Assert.Contains(game.Host.Renderer.LastInterface, d => d.NodeName == "Caption");
        var pause = PauseOf(game);
        PressKey(game, Key.Escape);
        game.Host.RunFrames(2);

        var drawn = game.Host.Renderer.LastInterface;
        var title = drawn.Single(d => d.Kind == UiDrawnKind.Text && d.Text == "PAUSED").Rect;
        var resume = pause.resumeButton!.ScreenRect;
        var restart = pause.restartButton!.ScreenRect;
        var menu = pause.menuButton!.ScreenRect;
        // Screen y grows downwards, so each item must end at or above the start of the next:
        // title, resume, restart, menu.
        Assert.True(title.Bottom <= resume.Y && resume.Bottom <= restart.Y && restart.Bottom <= menu.Y,
            $"title {title}, resume {resume}, restart {restart}, menu {menu}");
        Assert.DoesNotContain(drawn, d => d.NodeName == "Caption");

        PressKey(game, Key.Escape);
        game.Host.RunFrame();
        Assert.Contains(game.Host.Renderer.LastInterface, d => d.NodeName == "Caption");
    }

    [Theory]
    [InlineData("restart", ShippedGame.LevelScene)]
    [InlineData("R", ShippedGame.LevelScene)]
    [InlineData("menu", ShippedGame.MenuScene)]
    public void The_pause_panel_restarts_or_leaves_with_time_running_again(string how, int scene)
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var pause = PauseOf(game);
        PressKey(game, Key.Escape);
        var loads = game.Activations.Count;
        // The R row checks that the replay key also works while the game is paused, and the other
        // two rows use the panel's buttons.
        if (how == "R") PressKey(game, Key.R);
        else game.Press(how == "restart" ? pause.restartButton! : pause.menuButton!);

        game.RunUntil(() => game.Activations.Count > loads, "the next scene");
        Assert.Equal(scene, game.Activations[^1].Index);
        // The pause set the time scale to 0, and a scene entered with it still at 0 would stand
        // frozen.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The last value is the level index expected next, with -1 for the menu. Enter goes on to
    /// level 1 after a win but replays level 0 after a loss, while R replays and Escape leaves in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(true, Key.Enter, 1)]
    [InlineData(false, Key.Enter, 0)]
    [InlineData(true, Key.R, 0)]
    [InlineData(false, Key.R, 0)]
    [InlineData(true, Key.Escape, -1)]
    [InlineData(false, Key.Escape, -1)]
    public void Game_over_keys_go_next_replay_or_to_the_menu(bool win, Key key, int nextLevel)
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        if (win) game.Win(); else game.Lose();
        game.RunUntil(() => game.Ui.gameOverCanvas!.canvas!.Enabled, "the game-over screen");
        var loads = game.Activations.Count;

        PressKey(game, key);
        game.RunUntil(() => game.Activations.Count > loads, "the next scene", 4_000);
        if (nextLevel < 0)
        {
            Assert.Equal(ShippedGame.MenuScene, game.Activations[^1].Index);
            // The menu has no level to wait for, so the menu rows end here.
            return;
        }
        game.WaitForLevelStart();
        Assert.Equal(nextLevel, game.Flow.currentLevelIndex);
    }

    [Fact]
    public void Escape_on_the_level_select_goes_back_and_arrows_page()
    {
        // A catalogue longer than a page, whatever the shipped one holds.
        var catalogue = new GameData();
        // Twenty levels give the pager more than one page, which the Right and Left keys need in
        // order to have somewhere to go.
        for (var i = 0; i < 20; i++) catalogue.levelsData.levels.Add(new LevelDataSO { levelTemplate = GameFixture.LevelTemplate($"Level{i + 1}", 1) });
        using var game = new ShippedGame(catalogue: catalogue);
        game.BootMenu();
        Assert.True(game.Game.IsOnMenu);
        game.Menu.SwitchToLevelsCanvas();
        game.Host.RunFrame();
        Assert.False(game.Game.IsOnMenu); // Escape here must not end the game
        var pager = game.Runtime.FindFirst<LevelsPager>()!;
        Assert.True(pager.Pages > 1);
        var first = pager.Page;

        PressKey(game, Key.Right);
        Assert.Equal(first + 1, pager.Page);
        PressKey(game, Key.Left);
        // Left undoes Right, so the level select is back on its first page before Escape is tried.
        Assert.Equal(first, pager.Page);

        PressKey(game, Key.Escape);
        // Escape swaps the canvas back within the menu, and from here the game counts as being on
        // the menu again.
        Assert.IsType<MainMenuCanvas>(game.Menu.currentCanvas);
        Assert.True(game.Game.IsOnMenu);
    }
}
