/*
 * Drives the loading controller through real scene changes and measures them in game time. Each
 * test boots the menu first, then records scene activations, level announcements or the overlay's
 * alpha while frames run. Listeners are added after the steps whose events should not count, so
 * the order of set-up matters in each test.
 */
using Flingfolk.Game.Flow;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Scenes;

public sealed class SceneLoadingTests
{
    /// <summary>
    /// Call it after Boot, or the menu's own activation may be in the list.
    /// </summary>
    private static List<(int Index, double Time)> RecordActivations(GameFixture game)
    {
        var activations = new List<(int, double)>();
        game.Runtime.Scenes.SceneActivated += index => activations.Add((index, game.Runtime.Time.Time));
        return activations;
    }

    [Fact]
    public void A_level_load_holds_activation_for_0_1_s_and_announces_the_level_once()
    {
        using var game = new GameFixture();
        game.Boot();
        var activations = RecordActivations(game);
        var announced = new List<int>();
        LoadingController.LevelLoadedEvent += announced.Add;
        var requestedAt = game.Runtime.Time.Time;

        Singleton.loadingController!.LoadLevel(2, 0);
        game.RunUntil(() => activations.Count > 0, "the level scene");

        var (index, activatedAt) = activations.Single();
        Assert.Equal(GameFixture.LevelSceneIndex, index);
        // The lower bound is the hold itself; the upper one leaves room for the few frames around
        // it.
        Assert.InRange(activatedAt - requestedAt, LoadingController.MinLoadTime, 0.2);
        Assert.Equal([2], announced);
        // Runs on for a second so that a late second announcement would show up in the list.
        game.Host.RunSeconds(1f);
        Assert.Equal([2], announced);
        // The level scene's builder heard the index and built that level.
        Assert.Equal(2, game.Flow.currentLevelIndex);
        Assert.Same(game.Levels[2], game.Flow.levelData);
        Assert.Equal(GameFlowStates.Start, game.Flow.gameFlowState);
    }

    [Fact]
    public void The_hold_counts_game_time_so_a_stopped_clock_keeps_the_old_scene()
    {
        using var game = new GameFixture();
        game.Boot();
        // Frames still run at scale 0, but game time stands still, so the hold cannot run out
        // until the scale is restored.
        game.Runtime.Time.TimeScale = 0f;

        Singleton.loadingController!.LoadLevel(0, 0);
        game.Host.RunFrames(60);
        Assert.Equal(GameFixture.MenuSceneIndex, game.Runtime.Scenes.ActiveSceneIndex);

        game.Runtime.Time.TimeScale = 1f;
        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == GameFixture.LevelSceneIndex, "the level scene");
    }

    [Fact]
    public void Loading_the_menu_announces_nothing_and_later_loaders_give_way_to_the_first()
    {
        using var game = new GameFixture();
        game.Boot();
        var first = Singleton.loadingController!;
        // Played before the listener is added, so this level's announcement stays out of the list
        // that must be empty.
        game.PlayLevel(0);
        var announced = new List<int>();
        LoadingController.LevelLoadedEvent += announced.Add;

        first.LoadMenu(0);
        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == GameFixture.MenuSceneIndex, "the menu");
        game.Host.RunSeconds(0.5f);
        Assert.Empty(announced);
        // Going back to the menu must leave the loader from the first boot in charge, with no
        // second one beside it.
        Assert.Same(first, Singleton.loadingController);
        Assert.Same(first, Assert.Single(game.Runtime.FindAll<LoadingController>()));

        Singleton.loadingController!.LoadLevel(1, 0);
        game.WaitForLevelStart();
        Assert.Equal([1], announced);
    }

    [Fact]
    public void Two_quick_picks_in_the_menu_load_only_the_first()
    {
        using var game = new GameFixture();
        game.Boot();
        // Lets the menu's 1 s fade-in finish before the first pick.
        game.Host.RunSeconds(1.2f);
        var announced = new List<int>();
        LoadingController.LevelLoadedEvent += announced.Add;
        var activations = RecordActivations(game);
        var pickedAt = game.Runtime.Time.Time;

        Singleton.menuUI!.PickLevel(1);
        game.Host.RunFrames(2);
        // Comes two frames after the first pick, while its 1 s fade is still running and no load
        // has been requested.
        Singleton.menuUI!.PickLevel(2);
        // Longer than two fades and two holds in a row, so a second load would be seen.
        game.Host.RunSeconds(3f);

        Assert.Equal([1], announced);
        var (_, activatedAt) = Assert.Single(activations);
        // 1 s of fade before the request, then the loader's hold.
        Assert.InRange(activatedAt - pickedAt, 1.0 + LoadingController.MinLoadTime, 1.3);
    }

    [Fact]
    public void The_menu_fades_in_over_1_s_when_it_starts()
    {
        using var game = new GameFixture();
        game.Boot();
        Assert.Equal(1f, game.Overlay.A, 2);

        game.Host.RunSeconds(0.5f);
        Assert.InRange(game.Overlay.A, 0.45f, 0.55f);
        // The extra frame makes sure the full second has passed despite rounding, since the alpha
        // must be exactly 0.
        game.Host.RunSeconds(0.5f + 1f / 60f);
        Assert.Equal(0f, game.Overlay.A);
    }
}
