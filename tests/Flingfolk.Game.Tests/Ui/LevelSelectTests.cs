/*
 * Opens the shipped menu's level select on catalogues of chosen sizes and checks its pages, tiles,
 * locks, stars and headings, both on the live components and in the last drawn interface. Progress
 * has to be saved before the menu boots, because the tiles and the opening page follow from it;
 * the helper that opens the screen keeps that order. A group of tiles is a page of at most eight,
 * and one page is active at a time, so the tests either search inactive nodes too or page through
 * with the pager. Level ids count from zero, while the numbers on the tiles count from one.
 */
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped menu's level select, built from the shipped group and button templates.</summary>
public sealed class LevelSelectTests
{
    /// <summary>A catalogue of <paramref name="count"/> levels; the menu never opens their templates.</summary>
    private static GameData Catalogue(int count)
    {
        var data = new GameData();
        // Levels the game can start: each with a template carrying its configuration.
        for (var i = 0; i < count; i++) data.levelsData.levels.Add(new LevelDataSO { levelTemplate = GameFixture.LevelTemplate($"Level{i + 1}", 1) });
        return data;
    }

    /// <summary>A catalogue of worlds named A, B, C... holding as many levels as <paramref name="worldSizes"/> says.</summary>
    private static GameData WorldCatalogue(params int[] worldSizes)
    {
        var data = new GameData();
        for (var w = 0; w < worldSizes.Length; w++)
        {
            // World 0 is named A, world 1 B and so on. The template numbers below come from the
            // running level count, so they do not restart per world: with sizes 3, 10 and 2, the
            // first level of B is Level4.
            data.levelsData.worlds.Add(new WorldData { name = ((char)('A' + w)).ToString() });
            for (var i = 0; i < worldSizes[w]; i++)
                data.levelsData.levels.Add(new LevelDataSO { levelTemplate = GameFixture.LevelTemplate($"Level{data.levelsData.levels.Count + 1}", 1), world = w });
        }
        return data;
    }

    /// <summary>
    /// Saves the progress first, then boots the menu and presses the levels button, so the screen
    /// is built from that progress. Without a level count no catalogue is passed and the game uses
    /// its own. The caller owns the returned game and disposes of it.
    /// </summary>
    private static ShippedGame OpenLevelSelect(int? levels = null, int width = 1280, int height = 720, int lastUnlocked = 0, params int[] stars)
    {
        var game = new ShippedGame(width, height, catalogue: levels is { } n ? Catalogue(n) : null);
        game.SaveProgress(lastUnlocked, stars);
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.levelsButton!);
        return game;
    }

    /// <summary>Every level's button in catalogue order, on whichever page it is.</summary>
    private static List<LevelSelectButton> Buttons(ShippedGame game) =>
        game.Menu.levelsCanvas!.levelsGroupContainer!.GetComponentsInChildren<LevelSelectButton>(includeInactive: true);

    /// <summary>
    /// The same search without inactive nodes, which leaves the tiles of the page now on show.
    /// </summary>
    private static List<LevelSelectButton> ShownButtons(ShippedGame game) =>
        game.Menu.levelsCanvas!.levelsGroupContainer!.GetComponentsInChildren<LevelSelectButton>();

    /// <summary>
    /// Groups fill up to eight before a new one starts: 10 levels give 8 and 2, 16 give two full
    /// groups, and an empty catalogue gives no group at all.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 8, 2 })]
    [InlineData(16, new[] { 8, 8 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(0, new int[0])]
    public void Levels_fill_groups_of_four_by_two_in_catalogue_order(int levels, int[] groupSizes)
    {
        using var game = OpenLevelSelect(levels);
        var container = game.Menu.levelsCanvas!.levelsGroupContainer!;

        // Inactive tiles are counted too, since groups on pages not being shown would otherwise
        // come out empty.
        Assert.Equal(groupSizes, container.Children.Select(g => g.GetComponentsInChildren<LevelSelectButton>(includeInactive: true).Count));
        Assert.All(container.Children, g => Assert.Equal(4, g.GetComponent<GridLayout>()!.columns));
        var buttons = Buttons(game);
        // Ids run from 0 in catalogue order and the printed numbers from 1, so the tile with id 0
        // reads "1".
        Assert.Equal(Enumerable.Range(0, levels), buttons.Select(b => b.id));
        Assert.Equal(Enumerable.Range(1, levels).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), buttons.Select(b => b.levelNumberText!.text));
        Assert.Equal(levels, game.Menu.levelsCanvas.levelsCount);
    }

    [Fact]
    public void Each_button_shows_its_state_and_saved_stars_and_locked_ones_cannot_be_pressed()
    {
        // With 2 as the last unlocked index, levels 0 and 1 are finished, 2 is the current one,
        // and 3 and 4 are locked.
        using var game = OpenLevelSelect(levels: 5, lastUnlocked: 2, stars: [3, 1, 0, 0, 0]);
        var select = game.Menu.levelsCanvas!;
        var buttons = Buttons(game);
        // The three sprites have to differ first, or the comparison below could pass with two
        // states mixed up.
        Assert.NotSame(select.unlockedSprite, select.currentSprite);
        Assert.NotSame(select.currentSprite, select.lockedSprite);

        Sprite?[] expected = [select.unlockedSprite, select.unlockedSprite, select.currentSprite, select.lockedSprite, select.lockedSprite];
        Assert.Equal(expected, buttons.Select(b => b.backgroundImage!.Sprite));
        Assert.Equal([true, true, true, false, false], buttons.Select(b => b.GetComponent<Button>()!.IsInteractable));
        Assert.Equal([3, 1, 0, 0, 0], buttons.Select(b => b.starsImages.Count(s => s.Enabled)));
        // Only the earned stars reach the screen.
        Assert.Equal(4, game.Host.Renderer.LastInterface.Count(d => d.Kind == UiDrawnKind.Image && d.Shape == SpriteShape.Star));

        // Collects the levels the menu asks to load; pressing the locked tile must leave it empty.
        var picked = new List<int>();
        MenuUI.LoadLevelEvent += picked.Add;
        game.Press(buttons[3].GetComponent<Button>()!);
        Assert.Empty(picked);
        Assert.Equal(ButtonState.Disabled, buttons[3].GetComponent<Button>()!.State);
    }

    /// <summary>
    /// Runs the shipped catalogue (null) and a made-up one of 12 levels, each in a wide and a
    /// four-by-three window.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, null)]
    [InlineData(1024, 768, null)]
    [InlineData(1280, 720, 12)]
    [InlineData(1024, 768, 12)]
    public void Every_button_sits_inside_the_window_apart_from_the_others_and_takes_its_own_press(int width, int height, int? levels)
    {
        // Unlocks the whole catalogue by naming its last index, so the final press below lands on
        // an open level. For the shipped catalogue the count is read from the content itself,
        // which keeps the test valid when levels are added.
        using var game = OpenLevelSelect(levels, width, height, lastUnlocked: (levels ?? new Flingfolk.Engine.Content.AssetStore(PhysicsLevel.ContentRoot).Load<Flingfolk.Game.Flow.LevelsDataSO>("Data/LevelsData").levels.Count) - 1);
        var window = new UiRect(0, 0, width, height);
        var pager = game.Menu.levelsCanvas!.Node.GetComponent<LevelsPager>()!;
        var seen = 0;
        // One group shows at a time: every page's buttons fit the window and keep apart.
        for (var p = 0; p < pager.Pages; p++)
        {
            pager.ShowPage(p);
            game.Host.RunFrame();
            var rects = ShownButtons(game).Select(b => b.GetComponent<Button>()!.ScreenRect).ToList();
            Assert.NotEmpty(rects);
            // Adds up the tiles page by page; the total must equal the number of buttons, so no
            // tile is missing from the pages or shown on two of them.
            seen += rects.Count;
            Assert.All(rects.Append(game.Menu.levelsCanvas!.closeButton!.ScreenRect), r => Assert.True(window.Encloses(r), $"{r} is outside {window}."));
            // Takes each pair once and checks that the earlier tile does not cover the centre of
            // the later one.
            for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Contains(rects[j].Center), $"Buttons {i} and {j} overlap.");
        }
        Assert.Equal(Buttons(game).Count, seen);

        var picked = new List<int>();
        MenuUI.LoadLevelEvent += picked.Add;
        // The loop ended on the last page, so its last tile is the last level of the catalogue: id
        // 11 when there are 12.
        game.Press(ShownButtons(game)[^1].GetComponent<Button>()!);
        Assert.Equal([Buttons(game).Count - 1], picked);
    }

    [Fact]
    public void A_long_catalogue_pages_through_its_groups_and_opens_on_the_current_level()
    {
        // Twenty levels make pages of 8, 8 and 4. Index 9 falls in 8 to 15, the second page, so
        // the pager must open on page 1, counting from 0.
        using var game = OpenLevelSelect(levels: 20, lastUnlocked: 9);
        var select = game.Menu.levelsCanvas!;
        var pager = select.Node.GetComponent<LevelsPager>()!;

        Assert.Equal(3, pager.Pages);
        Assert.Equal(1, pager.Page);
        Assert.Contains(ShownButtons(game), b => b.id == 9);

        game.Press(pager.nextButton!);
        Assert.Equal([16, 17, 18, 19], ShownButtons(game).Select(b => b.id));
        // At either end the arrow leading further is shut, so paging does not wrap round.
        Assert.False(pager.nextButton!.IsInteractable);
        game.Press(pager.previousButton!);
        // Two steps back from the last of three pages reach the first.
        game.Press(pager.previousButton!);
        Assert.Equal(Enumerable.Range(0, 8), ShownButtons(game).Select(b => b.id));
        Assert.False(pager.previousButton!.IsInteractable);
    }
    [Fact]
    public void Quitting_a_replay_watched_from_the_level_select_comes_back_to_that_levels_page()
    {
        // The newest level is on the third world's page; the replay watched is of the second world's first level.
        const int watched = 8;
        using var game = new ShippedGame();
        game.SaveProgress(lastUnlocked: 17, Enumerable.Repeat(1, 17).ToArray());
        game.PlayLevel(watched);
        // Plays the level to its end with perfect taps, waiting after each one until the crowd
        // lies still or the game is over. The run has to be won, as checked below, before its best
        // replay is looked up.
        while (game.Flow.gameFlowState != GameFlowStates.GameOver)
        {
            game.Tap(perfect: true);
            game.RunUntil(() => game.Flow.gameFlowState is GameFlowStates.Recumbent or GameFlowStates.GameOver, "the crowd to settle", 4_000);
        }
        Assert.Equal(GameOverStates.Win, game.Flow.gameOverState);
        var replays = game.Game.Replays!;
        Assert.True(replays.HasBest(watched));

        Assert.True(replays.Watch(watched, WatchOrigin.LevelSelect));
        // Playback does not have to be running as soon as Watch returns, so the test waits for it
        // before quitting.
        game.RunUntil(() => replays.IsPlaying, "the playback to start");
        replays.Quit();
        // Polled across the change of scene, so the condition also copes with there being no menu
        // yet.
        game.RunUntil(() => Singleton.menuUI is { } menu && menu.currentCanvas == menu.levelsCanvas, "the level select");
        game.Host.RunFrames(3);

        var pager = game.Menu.levelsCanvas!.Node.GetComponent<LevelsPager>()!;
        Assert.Contains(ShownButtons(game), b => b.id == watched);
        // Progress alone would open the page with the newest level, so its absence shows that the
        // watched level chose the page.
        Assert.DoesNotContain(ShownButtons(game), b => b.id == 17);
        // The arrows still page from there.
        var page = pager.Page;
        game.Press(pager.nextButton!);
        Assert.Equal(page + 1, pager.Page);
    }

    [Fact]
    public void Playable_levels_show_three_star_slots_and_locked_ones_a_lock_that_rattles_with_a_knock_and_opens_nothing()
    {
        using var game = OpenLevelSelect(levels: 5, lastUnlocked: 1, stars: [2, 0, 0, 0, 0]);
        var buttons = Buttons(game);
        var drawn = game.Host.Renderer.LastInterface;
        // Two playable tiles with three slots each make six outlines; the locked tiles must add
        // none.
        Assert.Equal(2 * 3, drawn.Count(d => d.Kind == UiDrawnKind.Image && d.Shape == SpriteShape.StarOutline));
        Assert.Equal([false, false, true, true, true], buttons.Select(b => b.lockIcon!.Node.ActiveInHierarchy));
        Assert.Equal([true, true, false, false, false], buttons.Select(b => b.starSlots!.ActiveInHierarchy));
        // A locked tile shows its lock in place of the number.
        Assert.DoesNotContain(drawn, d => d.Kind == UiDrawnKind.Text && d.Text == "3");
        Assert.Contains(drawn, d => d.Kind == UiDrawnKind.Text && d.Text == "2");

        var locked = buttons[3];
        // Taken before the press, as the point the swings are measured from and the lock must
        // return to.
        var rest = locked.lockIcon!.position;
        var picked = new List<int>();
        MenuUI.LoadLevelEvent += picked.Add;
        var audio = (Flingfolk.Engine.Audio.SilentAudioDevice)game.Runtime.Audio;
        // Marks how many sounds were played on the way here, so that only those caused by the
        // press are compared.
        var before = audio.PlayCount;
        game.Press(locked.GetComponent<Button>()!);

        Assert.True(locked.IsShaking);
        // The knock and nothing else: no click of a pressed button.
        Assert.Equal(["Audio/Locked"], audio.Played.Skip((int)before).Select(c => c.AssetName));
        var swings = new List<float>();
        game.Host.RunFrames(3);
        // Samples the lock's sideways offset once a frame until the shaking ends by itself; a
        // shake that did not end would keep the test here.
        while (locked.IsShaking)
        {
            game.Host.RunFrame();
            swings.Add(locked.lockIcon.position.X - rest.X);
        }
        // The offsets must pass 2 on both sides, so a lock that only slid one way would fail, and
        // the lock must then be back exactly at rest.
        Assert.Contains(swings, x => x > 2f);
        Assert.Contains(swings, x => x < -2f);
        Assert.Equal(rest, locked.lockIcon.position);
        Assert.False(buttons[0].IsShaking);

        Assert.Empty(picked);
        Assert.Same(game.Menu.levelsCanvas, game.Menu.currentCanvas);
        // An accepted pick turns the panels deaf, but a refused one must leave this one listening,
        // or the press on the open level below would be lost.
        Assert.True(game.Menu.levelsCanvas!.canvas!.IsListening);
        // The level select still answers: the playable level opens.
        game.Press(buttons[1].GetComponent<Button>()!);
        Assert.Equal([1], picked);
    }

    /// <summary>
    /// The window shapes run from 1024 by 768, a ratio of 1.33, to 2560 by 1080, a ratio of 2.37.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    [InlineData(2560, 1080)]
    public void The_page_label_keeps_clear_of_the_tiles_and_the_panel_fits_from_four_by_three_to_twenty_one_by_nine(int width, int height)
    {
        // Nine levels are the fewest that need a second page, with 8 tiles on the first and 1 on
        // the second.
        using var game = OpenLevelSelect(levels: 9, width: width, height: height, lastUnlocked: 8);
        var select = game.Menu.levelsCanvas!;
        var pager = select.Node.GetComponent<LevelsPager>()!;
        var window = new UiRect(0, 0, width, height);
        Assert.Equal(2, pager.Pages);
        for (var p = 0; p < pager.Pages; p++)
        {
            pager.ShowPage(p);
            game.Host.RunFrame();
            var label = game.Host.Renderer.LastInterface.Single(d => d.Kind == UiDrawnKind.Text && d.NodeName == "Page");
            Assert.Equal($"{p + 1} / 2", label.Text);
            var panel = select.Node.Find("Panel")!.GetComponent<Image>()!.ScreenRect;
            Assert.True(window.Encloses(panel), $"The panel {panel} leaves the window {window}.");
            foreach (var tile in ShownButtons(game).Select(b => b.GetComponent<Button>()!.ScreenRect))
            {
                // Y grows downwards, so the label is clear when it ends above the tile's top or
                // starts below its bottom.
                Assert.True(label.Rect.Bottom <= tile.Y || label.Rect.Y >= tile.Bottom, $"The page label {label.Rect} overlaps the tile {tile}.");
            }
            Assert.True(label.Rect.Bottom <= select.closeButton!.ScreenRect.Y, "The page label runs into the back button.");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Each_world_starts_a_page_of_its_own_headed_by_its_name_and_the_unlock_runs_through_the_worlds_in_order(int width, int height)
    {
        // Worlds of 3, 10 and 2 levels need four pages: world B splits into 8 and 2, and C starts
        // a new page although B's last one has room left.
        using var game = new ShippedGame(width, height, catalogue: WorldCatalogue(3, 10, 2));
        game.SaveProgress(5);
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.levelsButton!);
        var select = game.Menu.levelsCanvas!;
        var pager = select.Node.GetComponent<LevelsPager>()!;
        var container = select.levelsGroupContainer!;

        Assert.Equal([3, 8, 2, 2], container.Children.Select(g => g.GetComponentsInChildren<LevelSelectButton>(includeInactive: true).Count));
        // Gives the world index for each page, so B's index 1 appears twice, as does its heading.
        Assert.Equal([0, 1, 1, 2], select.GroupWorlds);
        Assert.Equal(Enumerable.Range(0, 15), Buttons(game).Select(b => b.id));
        // The page of the current level comes first: level 6 is the third of world B.
        Assert.Equal(1, pager.Page);
        string[] titles = ["WORLD 1: A", "WORLD 2: B", "WORLD 2: B", "WORLD 3: C"];
        var window = new UiRect(0, 0, width, height);
        for (var p = 0; p < pager.Pages; p++)
        {
            pager.ShowPage(p);
            game.Host.RunFrame();
            var heading = game.Host.Renderer.LastInterface.Single(d => d.Kind == UiDrawnKind.Text && d.NodeName == "World");
            Assert.Equal(titles[p], heading.Text);
            Assert.True(window.Encloses(heading.Rect), $"The heading {heading.Rect} leaves the window {window}.");
            foreach (var tile in ShownButtons(game).Select(b => b.GetComponent<Button>()!.ScreenRect))
                Assert.True(heading.Rect.Bottom <= tile.Y, $"The heading {heading.Rect} overlaps the tile {tile}.");
        }
        // One campaign order across the worlds: all of A and the first three of B are open.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i > 5), Buttons(game).Select(b => b.IsLocked));
    }

    [Fact]
    public void A_catalogue_without_worlds_shows_no_heading()
    {
        using var game = OpenLevelSelect(levels: 3);
        game.Host.RunFrame();
        // A heading node may still be drawn here as long as its text is empty.
        Assert.DoesNotContain(game.Host.Renderer.LastInterface, d => d.Kind == UiDrawnKind.Text && d.NodeName == "World" && d.Text.Length > 0);
    }
}
