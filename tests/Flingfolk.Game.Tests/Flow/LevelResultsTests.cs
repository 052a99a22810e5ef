using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Flow;

/// <summary>The result of an attempt: decided once at game over, on disk at once, the level's best never lowered.</summary>
public sealed class LevelResultsTests
{
    private const string LevelsFile = LevelsPlayerData.SaveKeys.FILE_PATH;
    private const string UnlockKey = LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY;
    private const string LevelsKey = LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY;

    /// <summary>A seed whose first draw of the star range is <paramref name="stars"/>.</summary>
    private static int SeedDrawing(int stars) => Enumerable.Range(1, 1000).First(seed => new Random(seed).Next(1, 4) == stars);

    [Fact]
    public void A_win_is_on_disk_with_its_unlock_and_stars_in_the_frame_of_the_game_over_before_any_screen()
    {
        using var game = new GameFixture(levels: 3);
        var screens = 0;
        GameUI.GameOverPanelEnabledEvent += () => screens++;
        game.PlayLevel(0);
        game.Throw();

        game.HitHole(0);

        var result = game.Flow.Result!;
        Assert.Equal((0, GameOverStates.Win, 1, true, false), (result.LevelIndex, result.Outcome, result.Throws, result.UnlockedNext, result.IsLast));
        Assert.InRange(result.Stars, 1, 3);
        Assert.Equal(result.Stars, result.BestStars);
        // Read by a store of its own, with no frame run since the hole was hit.
        Assert.Equal(1, game.Saved(LevelsFile, UnlockKey, -1));
        Assert.Equal(result.Stars, game.Saved<List<LevelPlayerData>>(LevelsFile, LevelsKey, [])[0].stars);
        Assert.Null(game.Runtime.Saves.UnsavedReason);
        Assert.Equal(0, screens);
    }

    [Fact]
    public void A_result_that_cannot_be_written_at_game_over_stays_unsaved_and_is_still_decided()
    {
        using var folder = new TempFolder();
        // A data folder that is a file: every write fails.
        var data = folder.File("data");
        File.WriteAllText(data, "");
        using var game = new GameFixture(dataFolder: data);
        game.PlayLevel(0);
        game.Throw();

        game.HitHole(0);

        Assert.True(game.Flow.Result!.IsWin);
        Assert.Equal(1, game.Progress.lastUnlockedLevelIndex);
        Assert.NotNull(game.Runtime.Saves.UnsavedReason);
        game.Runtime.Quit();
        Assert.NotNull(game.Runtime.Saves.UnsavedReason);
    }

    public static TheoryData<int, GameOverStates, int, bool, int, int> Attempts => new()
    {
        // stored stars, outcome, stars drawn (0: none), watched → the attempt's stars, the level's best
        { 2, GameOverStates.Loose, 0, false, 0, 2 },
        { 0, GameOverStates.Loose, 0, false, 0, 0 },
        { 3, GameOverStates.Win, 1, false, 1, 3 },
        { 2, GameOverStates.Win, 2, false, 2, 2 },
        { 1, GameOverStates.Win, 3, false, 3, 3 },
        { 1, GameOverStates.Win, 3, true, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void An_attempt_has_its_own_stars_and_the_level_keeps_the_best_it_ever_had(
        int stored, GameOverStates outcome, int drawn, bool watched, int stars, int best)
    {
        using var folder = new TempFolder();
        var progress = new LevelsPlayerData(new SaveStore(folder.Path, Log.Silent(), new ManualSystemClock(GameFixture.StartDate)), catalogueLength: 3);
        progress.levels[1].stars = stored;
        progress.lastUnlockedLevelIndex = 1;
        var seed = drawn > 0 ? SeedDrawing(drawn) : 1;
        var random = new Random(seed);

        var result = LevelResults.Decide(1, outcome, 2, random, progress, 3, watched);

        Assert.Equal((stars, best), (result.Stars, result.BestStars));
        Assert.Equal(best, progress.levels[1].stars);
        var unlocks = outcome == GameOverStates.Win && !watched;
        Assert.Equal(unlocks, result.UnlockedNext);
        Assert.Equal(unlocks ? 2 : 1, progress.lastUnlockedLevelIndex);
        // A loss takes no number from the game's random source; a win takes exactly one.
        var expected = new Random(seed);
        if (outcome == GameOverStates.Win) expected.Next(1, 4);
        Assert.Equal(expected.Next(), random.Next());
    }
}
