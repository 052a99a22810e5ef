/*
 * Passes finished attempts to RecordKeeping.Decide and checks the marks, the level's best figures
 * and the purse it returns. Decide changes the player's records as it goes, so each call is judged
 * against all the earlier ones. Nothing here counts as stored until Data.SaveProgress has run,
 * which the second test proves by reading the folder through a separate store.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Progress;

/// <summary>Each record is kept on its own at its best, a loss counts only its coins, and a watched replay nothing.</summary>
public sealed class RecordKeepingTests
{
    /// <summary>
    /// Every attempt is on level 0; a win carries one star and a loss none.
    /// </summary>
    private static AttemptResult Result(GameOverStates outcome, int throws, bool watched = false) =>
        new(0, outcome, outcome == GameOverStates.Win ? 1 : 0, 0, throws, false, false, watched);

    [Fact]
    public void A_run_of_attempts_keeps_the_best_of_each_figure_and_marks_only_what_it_bettered()
    {
        using var game = new GameFixture(levels: 3);
        game.Boot();
        var player = Data.playerData!;
        // The order matters, as each row's best builds on the rows above. Coins go 1, then 3 by
        // the loss, and stay 3 after the win with 0; throws drop from 2 to 1 only in the third
        // row. The last row would better characters and coins, but it is watched.
        var steps = new (AttemptResult Result, AttemptFigures Figures, RecordMarks Marks, LevelBest Best)[]
        {
            (Result(GameOverStates.Win, 2), new(5, 2, 1, false), RecordMarks.Characters | RecordMarks.Throws | RecordMarks.Coins, new(5, 2, 1, false)),
            // A loss has no crowd in the hole and no throws to count, but its coins are taken all the same.
            (Result(GameOverStates.Loose, 3), new(0, 3, 3, true), RecordMarks.Coins, new(5, 2, 3, false)),
            (Result(GameOverStates.Win, 1), new(4, 1, 0, true), RecordMarks.Throws | RecordMarks.DesignedEveryThrow, new(5, 1, 3, true)),
            (Result(GameOverStates.Win, 3), new(5, 3, 3, false), RecordMarks.None, new(5, 1, 3, true)),
            (Result(GameOverStates.Win, 1, watched: true), new(9, 1, 9, true), RecordMarks.None, new(5, 1, 3, true)),
        };
        for (var i = 0; i < steps.Length; i++)
        {
            var (result, figures, marks, best) = steps[i];
            var outcome = RecordKeeping.Decide(result, figures, player, Data.GameData);
            // Assert.True with a message is used so that a failure names the step, which a plain
            // comparison inside the loop would not.
            Assert.True(marks == outcome.Marks, $"step {i}: marks {outcome.Marks}, expected {marks}");
            Assert.Equal(best, outcome.Best);
            // Only level 0 is played, so its best coins are the whole purse.
            Assert.Equal(best.Coins, outcome.Purse);
        }
    }

    [Fact]
    public void The_records_and_achievements_are_on_disk_after_the_save_of_the_game_over_and_replaying_adds_no_coins()
    {
        using var game = new GameFixture(levels: 3);
        game.Boot();
        var player = Data.playerData!;
        var first = RecordKeeping.Decide(Result(GameOverStates.Win, 1), new(7, 1, 2, true), player, Data.GameData);
        Data.SaveProgress();
        // The same attempt once more: nothing is earned anew, and the purse stays at 2 instead of
        // growing to 4.
        var again = RecordKeeping.Decide(Result(GameOverStates.Win, 1), new(7, 1, 2, true), player, Data.GameData);
        Data.SaveProgress();

        Assert.Contains(first.Earned, a => a.Id == "first-win");
        Assert.Empty(again.Earned);
        Assert.Equal(2, again.Purse);
        var store = new SaveStore(game.Folder, Log.Silent(), new ManualSystemClock(GameFixture.StartDate));
        // Built from the folder alone, so these figures can only come from what was saved.
        var read = new LevelRecords(store, 3);
        Assert.Equal((7, 1, 2, true), (read.levels[0].characters, read.levels[0].throws, read.levels[0].coins, read.levels[0].designedEveryThrow));
        Assert.Equal(2, read.Purse);
        Assert.True(new EarnedAchievements(store).Has("first-win"));
    }
}
