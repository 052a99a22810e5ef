/*
 * Tests the game's entry point: booting, starting a level and reporting on the attempt.
 * CatalogueWith builds catalogues with one bad level, and the boot must refuse them before a scene
 * becomes active. The other tests use the shipped content, where Boot has to come before
 * StartLevel, and where winning a level shows up in the entry's state and progress.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests;

/// <summary>The game entry: content is checked before the first frame, and the running game answers what callers ask.</summary>
public sealed class FlingfolkGameTests
{
    public enum BrokenLevel
    {
        NoTemplate,
        NoConfiguration,
        NullEntry,
    }

    /// <summary>
    /// A good level stands first, so the broken one has index 1, the index the expected paths name.
    /// It also means the check cannot stop after the first entry.
    /// </summary>
    private static GameData CatalogueWith(BrokenLevel broken)
    {
        var data = new GameData();
        data.levelsData.levels.Add(new LevelDataSO { levelTemplate = GameFixture.LevelTemplate("Good", 1) });
        data.levelsData.levels.Add(broken switch
        {
            BrokenLevel.NoTemplate => new LevelDataSO(),
            BrokenLevel.NoConfiguration => new LevelDataSO { levelTemplate = Template.Build("Bare", _ => { }) },
            _ => null!,
        });
        return data;
    }

    /// <summary>
    /// The missing configuration is reported by a path within the level template, since the fault
    /// lies there; the other two paths point into the catalogue.
    /// </summary>
    [Theory]
    [InlineData(BrokenLevel.NoTemplate, "$.levelsData.levels[1].levelTemplate", "expected the name of a level template")]
    [InlineData(BrokenLevel.NoConfiguration, "$.root.components", "expected a LevelConfiguration")]
    [InlineData(BrokenLevel.NullEntry, "$.levelsData.levels[1]", "expected a level")]
    public void A_catalogue_level_the_game_cannot_start_stops_the_boot_before_any_scene(BrokenLevel broken, string jsonPath, string reason)
    {
        using var shipped = new ShippedGame(catalogue: CatalogueWith(broken));

        var thrown = Assert.Throws<ContentException>(shipped.Game.Boot);

        Assert.Equal(jsonPath, thrown.JsonPath);
        Assert.Contains(reason, thrown.Reason, StringComparison.Ordinal);
        // An index of -1 means that no scene has been made active.
        Assert.Equal(-1, shipped.Runtime.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void The_shipped_game_boots_and_a_level_reports_its_attempt_through_the_entry()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;

        game.Boot();
        shipped.Host.RunFrame();
        Assert.True(game.IsOnMenu);
        Assert.Null(game.FlowState);
        Assert.True(game.LevelCount >= 1);
        // Indices run from 0, so LevelCount itself is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => game.StartLevel(game.LevelCount));

        shipped.PlayLevel(0);
        Assert.False(game.IsOnMenu);
        Assert.Equal(GameFlowStates.Start, game.FlowState);
        Assert.NotNull(game.Meter);
        shipped.Win();

        Assert.True(game.IsGameOver);
        Assert.True(game.IsWon);
        Assert.Equal(1, game.ThrowsSpent);
        var progress = game.Progress()!;
        // Counted from 1: winning level index 0 unlocks index 1, which is reported here as level
        // 2.
        Assert.Equal(2, progress.UnlockedLevel);
        Assert.Equal(game.LevelCount, progress.Stars.Count);
        Assert.Equal(1, progress.GamesPlayed);
    }

    [Fact]
    public void Starting_a_level_before_the_boot_is_refused()
    {
        using var shipped = new ShippedGame();

        Assert.Throws<InvalidOperationException>(() => shipped.Game.StartLevel(0));
    }
}
