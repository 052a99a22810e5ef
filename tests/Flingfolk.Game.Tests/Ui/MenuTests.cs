/*
 * Walks the shipped menu by pressing its buttons and follows each press through to the panels
 * shown, the events raised and the scene that gets activated. Progress is saved before the menu
 * boots, and listeners are attached before the press they observe. Two ways into a level are
 * compared: Play goes directly to the loader, while picking a tile raises the load event, turns
 * both panels deaf and waits for a fade. Times are taken from the game's clock, not the wall
 * clock.
 */
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped menu scene, driven by pointer presses at the buttons.</summary>
public sealed class MenuTests
{
    /// <summary>
    /// Returns both panels together, so one comparison also catches both or neither being shown.
    /// </summary>
    private static (bool MainShown, bool LevelsShown) Shown(MenuUI menu) =>
        (menu.mainMenuCanvas!.canvas!.IsShown, menu.levelsCanvas!.canvas!.IsShown);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_main_menu_comes_first_and_levels_and_back_swap_it_with_the_level_select(int width, int height)
    {
        using var game = new ShippedGame(width, height);
        game.BootMenu();
        game.Host.RunFrame();
        var menu = game.Menu;
        Assert.Equal((true, false), Shown(menu));
        Assert.True(game.Host.Renderer.ShowsText("PLAY"));
        Assert.False(game.Host.Renderer.ShowsText("SELECT LEVEL"));

        game.Press(menu.mainMenuCanvas!.levelsButton!);
        Assert.Equal((false, true), Shown(menu));
        Assert.Same(menu.levelsCanvas, menu.currentCanvas);
        Assert.True(game.Host.Renderer.ShowsText("SELECT LEVEL"));
        Assert.False(game.Host.Renderer.ShowsText("PLAY"));

        game.Press(menu.levelsCanvas!.closeButton!);
        Assert.Equal((true, false), Shown(menu));
        Assert.True(game.Host.Renderer.ShowsText("PLAY"));

        // Round trips keep working: nothing was left deaf by the swaps.
        game.Press(menu.mainMenuCanvas.levelsButton!);
        Assert.Equal((false, true), Shown(menu));
    }

    [Fact]
    public void Play_goes_straight_to_the_loader_with_the_highest_unlocked_level()
    {
        using var game = new ShippedGame();
        // The first number is the highest unlocked index and the rest are stars per level, so Play
        // must start index 2.
        game.SaveProgress(lastUnlocked: 2, 3, 1, 0);
        game.BootMenu();
        var raised = new List<int>();
        MenuUI.LoadLevelEvent += raised.Add;
        var menu = game.Menu;
        var pressedAt = game.Now;

        game.Press(menu.mainMenuCanvas!.startGameButton!);

        // Play does not go through the load event, and the menu is neither deaf nor marked as
        // loading after the press. A pick from the level select differs on the first two points.
        Assert.Empty(raised);
        Assert.True(menu.mainMenuCanvas.raycaster!.Enabled);
        Assert.False(menu.GetComponent<MainMenu>()!.isLoading);
        game.WaitForLevelStart();
        var (index, activatedAt) = Assert.Single(game.Activations, a => a.Index == ShippedGame.LevelScene);
        // No fade-out first: only the loader's short hold.
        Assert.InRange(activatedAt - pressedAt, LoadingController.MinLoadTime, 0.3);
        Assert.Equal(2, game.Flow.currentLevelIndex);
    }

    [Fact]
    public void Picking_an_unlocked_level_turns_both_panels_deaf_first_and_loads_it_after_the_fade()
    {
        using var game = new ShippedGame();
        game.SaveProgress(lastUnlocked: 1, 0, 0, 0);
        game.BootMenu();
        var menu = game.Menu;
        game.Press(menu.mainMenuCanvas!.levelsButton!);
        var heard = new List<(int Level, bool MainListens, bool LevelsListens)>();
        // Reads both raycasters at the moment the event is raised. Checking them after the press
        // could not tell whether they were turned off before or after the listeners ran.
        MenuUI.LoadLevelEvent += level => heard.Add((level, menu.mainMenuCanvas.raycaster!.Enabled, menu.levelsCanvas!.raycaster!.Enabled));
        var loaded = new List<int>();
        LoadingController.LevelLoadedEvent += loaded.Add;
        var buttons = menu.levelsCanvas!.levelsGroupContainer!.GetComponentsInChildren<LevelSelectButton>();
        var pickedAt = game.Now;

        game.Press(buttons[1].GetComponent<Button>()!);

        Assert.Equal([(1, false, false)], heard);
        // Both stay drawn but deaf, so a second pick during the fade cannot land.
        Assert.True(menu.levelsCanvas.canvas!.IsShown);
        // Level 0 is unlocked, so it is the deaf panel and not a lock that swallows this press.
        game.Press(buttons[0].GetComponent<Button>()!);
        Assert.Single(heard);

        game.WaitForLevelStart();
        var (_, activatedAt) = Assert.Single(game.Activations, a => a.Index == ShippedGame.LevelScene);
        // The lower bound is a full second more than the loader's own minimum, which is the wait
        // Play does without.
        Assert.InRange(activatedAt - pickedAt, 1.0 + LoadingController.MinLoadTime, 1.3);
        Assert.Equal([1], loaded);
        Assert.Equal(1, game.Flow.currentLevelIndex);
    }

    [Fact]
    public void A_locked_level_cannot_be_picked_and_touches_keep_working()
    {
        using var game = new ShippedGame();
        game.BootMenu();
        var menu = game.Menu;
        game.Press(menu.mainMenuCanvas!.levelsButton!);
        var raised = new List<int>();
        MenuUI.LoadLevelEvent += raised.Add;
        // No progress was saved, so the second level is still locked.
        var locked = menu.levelsCanvas!.levelsGroupContainer!.GetComponentsInChildren<LevelSelectButton>()[1];

        game.Press(locked.GetComponent<Button>()!);
        // A designer could leave a locked button pressable; the menu still refuses the pick.
        menu.levelsCanvas.LevelButtonPressed(locked);
        // An accepted pick activates its level within 1.3 s, so after 1.5 s a load started by
        // mistake would have left the menu scene.
        game.Host.RunSeconds(1.5f);

        Assert.Empty(raised);
        Assert.Equal(ShippedGame.MenuScene, game.Runtime.Scenes.ActiveSceneIndex);
        Assert.True(menu.levelsCanvas.raycaster!.Enabled);
        game.Press(menu.levelsCanvas.closeButton!);
        Assert.True(menu.mainMenuCanvas.canvas!.IsShown);
        Assert.False(menu.levelsCanvas.canvas!.IsShown);
    }
}
