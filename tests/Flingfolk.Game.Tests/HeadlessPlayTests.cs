/*
 * Plays levels through CommandLine.Run with string writers in place of the console, then compares
 * the printed lines with what the save folder holds. Play returns the whole trimmed output of one
 * level 1 attempt, while Run takes free arguments and returns the output line by line. Runs given
 * the same data folder share its saved progress, so their order matters; a second TempFolder
 * serves where a run must start from nothing.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests;

/// <summary>The result line of the program's headless play, run in process.</summary>
public sealed class HeadlessPlayTests
{
    private static SaveStore StoreOn(string folder) => new(folder, Log.Silent(), new ManualSystemClock(DateTime.UnixEpoch));

    /// <summary>
    /// A failed exit stops the test here with the program's error text as the message, so callers
    /// can treat the returned text as the output of a completed run.
    /// </summary>
    private static string Play(string data, string tap)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = CommandLine.Run(["--headless", "--data-dir", data, "--level", "1", "--tap", tap, "--tap", tap], output, error);
        Assert.True(exit == CommandLine.ExitOk, error.ToString());
        return output.ToString().Trim();
    }

    [Theory]
    [InlineData("0", 2, "result: Loose stars: 0 ")]
    [InlineData("perfect", 3, "result: Win stars: ")]
    public void Regression_Loose_stars_2_the_line_gives_this_attempts_stars_and_the_folder_keeps_its_best(string tap, int stored, string starts)
    {
        using var fresh = new TempFolder();
        using var played = new TempFolder();
        var levels = StoreOn(played.Path);
        levels.Save(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY, 1);
        // Index 0 is the level that --level 1 plays. The stored stars are chosen so the attempt
        // cannot beat them: 0 against 2 for the loss, and at most an equal 3 for the win.
        levels.Save(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY, new List<LevelPlayerData> { new(0, stored) });

        var line = Play(played.Path, tap);

        Assert.StartsWith(starts, line, StringComparison.Ordinal);
        // What was stored before plays no part in the line: a fresh folder prints the very same.
        Assert.Equal(Play(fresh.Path, tap), line);
        // Read through a new store on the same folder, so the value comes from what the run left
        // on disk and not from the store that seeded it.
        Assert.Equal(stored, StoreOn(played.Path).Load<List<LevelPlayerData>>(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY, [])[0].stars);
    }

    private static string[] Run(params string[] arguments)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = CommandLine.Run(arguments, output, error);
        Assert.True(exit == CommandLine.ExitOk, error.ToString());
        // Trimming entries and dropping empty ones makes the lines the same for either line
        // ending, and keeps the final newline from adding an entry to the count.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void The_result_line_is_followed_by_the_levels_records_and_the_report_counts_the_purse_once_per_level()
    {
        using var data = new TempFolder();
        // Every call plays in the same folder, so the loss and the second win both start from the
        // records of the first win.
        string[] Level7(string tap) => Run("--headless", "--data-dir", data.Path, "--level", "7", "--tap", tap, "--tap", tap);

        var won = Level7("perfect");
        var lost = Level7("0");
        // With no --level the same flags print the report on the saved progress instead of
        // playing.
        var report = Run("--headless", "--data-dir", data.Path);
        var again = Level7("perfect");

        Assert.Equal(2, won.Length);
        Assert.StartsWith("result: Win stars: ", won[0], StringComparison.Ordinal);
        Assert.Equal("record: characters 5 throws 1 coins 5", won[1]);
        // A loss prints the level's records as they stand, which it did not better.
        Assert.StartsWith("result: Loose ", lost[0], StringComparison.Ordinal);
        Assert.Equal("record: characters 5 throws 1 coins 5", lost[1]);
        Assert.Contains("coins: 5", report);
        Assert.Contains("records: 1 levels", report);
        // Assert.Single demands exactly one achievements line, and the pattern's leading 1 to 9
        // demands that at least one has been earned; the total is left open.
        Assert.Matches(@"^achievements: [1-9]\d* of \d+$", Assert.Single(report, l => l.StartsWith("achievements: ", StringComparison.Ordinal)));
        // The same five coins taken again add nothing to the purse.
        Assert.Equal(won, again, StringComparer.Ordinal);
        Assert.Contains("coins: 5", Run("--headless", "--data-dir", data.Path));
    }
}
