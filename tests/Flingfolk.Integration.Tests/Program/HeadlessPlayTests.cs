/*
 * Plays shipped levels through the command line with scripted taps and reads the outcome from the
 * printed lines. Play turns a level and its taps into arguments, requires a finished game and
 * returns the result line for the caller to judge. Progress travels between runs only through the
 * data folder: the full playthrough keeps one folder for all its runs, while the determinism test
 * takes a new one for each. Dispose releases the folders handed out by NewDataDir.
 */
using System.Text.RegularExpressions;
using Flingfolk.Game;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>Scripted play of the shipped levels through the program's command line.</summary>
public sealed partial class HeadlessPlayTests : IDisposable
{
    private readonly List<TempFolder> folders = [];

    public void Dispose()
    {
        foreach (var folder in folders) folder.Dispose();
    }

    /// <summary>
    /// Accepts a win or a loss but not an unfinished game, so Play fails when the taps run out too
    /// early. "Loose" is the word the program prints.
    /// </summary>
    [GeneratedRegex(@"^result: (Win|Loose) stars: \d throws: \d+ flight: \d+\.\d\ds$")]
    private static partial Regex ResultLine();

    [GeneratedRegex(@"catalogue: (\d+) levels")]
    private static partial Regex CatalogueLine();

    private string NewDataDir()
    {
        var folder = new TempFolder();
        folders.Add(folder);
        return folder.Path;
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Flingfolk.CommandLine.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each tap becomes its own --tap option, in throwing order. Only the result line is returned,
    /// so callers do not compare the record line.
    /// </summary>
    private static string Play(string dataDir, int level, params string[] taps)
    {
        var args = new List<string> { "--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir };
        foreach (var tap in taps) args.AddRange(["--tap", tap]);
        var (exit, output, error) = Run([.. args]);
        Assert.True(exit == 0, error);
        // The result line, then the level's records.
        var lines = output.Trim().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(ResultLine(), lines[0]);
        Assert.Matches(@"^record: characters \d+ throws \d+ coins \d+$", lines[1]);
        return lines[0];
    }

    [Fact]
    public void Every_shipped_level_is_won_with_a_perfect_tap_for_each_throw_and_each_win_unlocks_the_next_level()
    {
        // One folder serves the whole loop, because a win must be saved there for the next run to
        // see the level it unlocked.
        var data = NewDataDir();
        var (_, firstReport, _) = Run("--headless", "--data-dir", data);
        var levels = int.Parse(CatalogueLine().Match(firstReport).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(levels > 0, firstReport);
        // A level of several stages needs a throw for each of them.
        var catalogue = new Flingfolk.Engine.Content.AssetStore(PhysicsLevel.ContentRoot).Load<Flingfolk.Game.Flow.LevelsDataSO>("Data/LevelsData").levels;
        // Equal counts make catalogue[level - 1] valid for each level number in the loop.
        Assert.Equal(levels, catalogue.Count);

        for (var level = 1; level <= levels; level++)
        {
            // Levels count from 1 and the list from 0, so level 1 takes its throw limit from
            // catalogue[0].
            var result = Play(data, level, [.. Enumerable.Repeat("perfect", catalogue[level - 1].ThrowLimit)]);
            Assert.StartsWith("result: Win ", result, StringComparison.Ordinal);

            // This run plays nothing and reports what it loads from the folder, so it proves that
            // the unlock was saved. With three levels, winning 1, 2 and 3 reports 2, 3 and 3.
            var (exit, report, error) = Run("--headless", "--data-dir", data);
            Assert.True(exit == 0, error);
            // The last level has no next one to unlock.
            Assert.Contains($"progress: level {Math.Min(level + 1, levels)} unlocked", report, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The first value is the expected message and the rest become arguments. The 99 case holds
    /// only while the catalogue has fewer levels than that.
    /// </summary>
    [Theory]
    [InlineData("--level counts from 1", "--level", "0")]
    [InlineData("--level 99 does not exist", "--level", "99")]
    [InlineData("not '2'", "--level", "1", "--tap", "2")]
    [InlineData("not 'x'", "--level", "1", "--tap", "x")]
    public void Bad_play_arguments_exit_2_and_say_what_is_wrong(string message, params string[] args)
    {
        var (exit, output, error) = Run(["--headless", .. args, "--data-dir", NewDataDir()]);

        Assert.Equal(2, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("result:", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, "0.2", "perfect")]
    [InlineData(3, "perfect", "perfect")]
    public void Determinism_the_same_level_and_taps_print_the_identical_result_line_every_run(int level, string firstTap, string secondTap)
    {
        // Later throws repeat the second tap, so a level that allows more throws still ends.
        var first = Play(NewDataDir(), level, firstTap, secondTap, secondTap, secondTap);
        var second = Play(NewDataDir(), level, firstTap, secondTap, secondTap, secondTap);

        Assert.Equal(first, second);
    }
}
