using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped menu's level select, built from the shipped group and button templates.</summary>
public sealed class LevelSelectTests
{
    public LevelSelectTests() => GameStatics.Reset();

    /// <summary>A catalogue of <paramref name="count"/> levels; the menu never opens their templates.</summary>
    private static GameData Catalogue(int count)
    {
        var data = new GameData();
        for (var i = 0; i < count; i++) data.levelsData.levels.Add(new LevelDataSO());
        return data;
    }

    private static ShippedGame OpenLevelSelect(int? levels = null, int width = 1280, int height = 720, int lastUnlocked = 0, params int[] stars)
    {
        var game = new ShippedGame(width, height, catalogue: levels is { } n ? Catalogue(n) : null);
        game.SaveProgress(lastUnlocked, stars);
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.levelsButton!);
        return game;
    }

    private static List<LevelSelectButton> Buttons(ShippedGame game) =>
        game.Menu.levelsCanvas!.levelsGroupContainer!.GetComponentsInChildren<LevelSelectButton>();

    [Theory]
    [InlineData(10, new[] { 6, 4 })]
    [InlineData(12, new[] { 6, 6 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(0, new int[0])]
    public void Levels_fill_groups_of_three_by_two_in_catalogue_order(int levels, int[] groupSizes)
    {
        using var game = OpenLevelSelect(levels);
        var container = game.Menu.levelsCanvas!.levelsGroupContainer!;

        Assert.Equal(groupSizes, container.Children.Select(g => g.GetComponentsInChildren<LevelSelectButton>().Count));
        Assert.All(container.Children, g => Assert.Equal(3, g.GetComponent<GridLayout>()!.columns));
        var buttons = Buttons(game);
        Assert.Equal(Enumerable.Range(0, levels), buttons.Select(b => b.id));
        Assert.Equal(Enumerable.Range(1, levels).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), buttons.Select(b => b.levelNumberText!.text));
        Assert.Equal(levels, game.Menu.levelsCanvas.levelsCount);
    }

    [Fact]
    public void Each_button_shows_its_state_and_saved_stars_and_locked_ones_cannot_be_pressed()
    {
        using var game = OpenLevelSelect(levels: 5, lastUnlocked: 2, stars: [3, 1, 0, 0, 0]);
        var select = game.Menu.levelsCanvas!;
        var buttons = Buttons(game);
        Assert.NotSame(select.unlockedSprite, select.currentSprite);
        Assert.NotSame(select.currentSprite, select.lockedSprite);

        Sprite?[] expected = [select.unlockedSprite, select.unlockedSprite, select.currentSprite, select.lockedSprite, select.lockedSprite];
        Assert.Equal(expected, buttons.Select(b => b.backgroundImage!.Sprite));
        Assert.Equal([true, true, true, false, false], buttons.Select(b => b.GetComponent<Button>()!.IsInteractable));
        Assert.Equal([3, 1, 0, 0, 0], buttons.Select(b => b.starsImages.Count(s => s.Enabled)));
        // Only the earned stars reach the screen.
        Assert.Equal(4, game.Host.Renderer.LastInterface.Count(d => d.Kind == UiDrawnKind.Image && d.Shape == SpriteShape.Star));

        var picked = new List<int>();
        MenuUI.LoadLevelEvent += picked.Add;
        game.Press(buttons[3].GetComponent<Button>()!);
        Assert.Empty(picked);
        Assert.Equal(ButtonState.Disabled, buttons[3].GetComponent<Button>()!.State);
    }

    [Theory]
    [InlineData(1280, 720, null)]
    [InlineData(1024, 768, null)]
    [InlineData(1280, 720, 12)]
    [InlineData(1024, 768, 12)]
    public void Every_button_sits_inside_the_window_apart_from_the_others_and_takes_its_own_press(int width, int height, int? levels)
    {
        using var game = OpenLevelSelect(levels, width, height, lastUnlocked: (levels ?? 3) - 1);
        var window = new UiRect(0, 0, width, height);
        var rects = Buttons(game).Select(b => b.GetComponent<Button>()!.ScreenRect).ToList();
        Assert.NotEmpty(rects);

        Assert.All(rects.Append(game.Menu.levelsCanvas!.closeButton!.ScreenRect), r => Assert.True(window.Encloses(r), $"{r} is outside {window}."));
        for (var i = 0; i < rects.Count; i++)
        for (var j = i + 1; j < rects.Count; j++)
            Assert.False(rects[i].Contains(rects[j].Center), $"Buttons {i} and {j} overlap.");

        var picked = new List<int>();
        MenuUI.LoadLevelEvent += picked.Add;
        game.Press(Buttons(game)[^1].GetComponent<Button>()!);
        Assert.Equal([rects.Count - 1], picked);
    }
}
