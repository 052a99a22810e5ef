/*
 * Checks that exit codes and messages report what a headless run really achieved: 3 when a win
 * could not be fully saved, 2 for an unusable folder name, 1 when game code threw, and 0 for a
 * game left unfinished. Most tests obstruct the data folder in some way, play level 1 with a
 * perfect tap and pass the run to AssertUnsaved. The last test builds a HeadlessSession itself, so
 * that it can add a component that throws.
 */
using System.Text.RegularExpressions;
using Flingfolk.Game;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>The exit code and the lines of a run say what happened: unsaved progress, an unfinished game, a bad folder name.</summary>
public sealed partial class HonestExitTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Multiline lets ^ and $ match at single lines, since the output holds more than the result
    /// line.
    /// </summary>
    [GeneratedRegex(@"^result: Win stars: \d throws: 1 flight: \d+\.\d\ds$", RegexOptions.Multiline)]
    private static partial Regex WinLine();

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Flingfolk.CommandLine.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The win must still be printed although saving failed, with exactly one progress warning. The
    /// length check rejects a warning that ends right after its colon and gives no reason.
    /// </summary>
    private static void AssertUnsaved((int Exit, string Output, string Error) run)
    {
        Assert.True(run.Exit == 3, $"exit {run.Exit}\n{run.Output}\n{run.Error}");
        Assert.Matches(WinLine(), run.Output);
        var warning = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("warning: progress not saved: ", StringComparison.Ordinal));
        Assert.True(warning.Length > "warning: progress not saved: ".Length, "the warning gives no reason");
    }

    [Fact]
    public void A_win_into_a_data_folder_that_is_a_file_prints_the_result_then_warns_and_exits_3()
    {
        // A file already has this name, so no folder can be made there and saving has to fail. The
        // last assertion checks that the file was left as it was.
        var file = folder.File("not-a-folder");
        File.WriteAllText(file, "player's own file");

        AssertUnsaved(Run("--headless", "--data-dir", file, "--level", "1", "--tap", "perfect"));
        Assert.Equal("player's own file", File.ReadAllText(file));
    }

    [Fact]
    public void A_win_whose_best_replay_cannot_be_written_says_the_replay_was_not_saved_and_keeps_the_progress()
    {
        var data = folder.File("data");
        var replays = Path.Combine(data, "replays");
        // The folder must exist before the run so that the lock file can be opened inside it.
        Directory.CreateDirectory(replays);
        // Another instance that never lets go of the replays' lock: only the replay's save fails.
        using (new FileStream(Path.Combine(replays, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (exit, output, error) = Run("--headless", "--data-dir", data, "--level", "1", "--tap", "perfect");

            Assert.True(exit == 3, $"exit {exit}\n{output}\n{error}");
            Assert.Single(error.Split('\n'), l => l.StartsWith("warning: best replay not saved: ", StringComparison.Ordinal));
            Assert.DoesNotContain("progress not saved", error);
        }
        // The saved number counts from 0, so 1 means that level 2 is unlocked and the win was
        // kept.
        Assert.Contains("\"LAST_UNLOCKED_LEVEL\": 1", File.ReadAllText(Path.Combine(data, "LevelsData.json")));
    }

    [MountTheory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_win_into_a_data_folder_on_a_read_only_or_full_disk_prints_the_result_then_warns_and_exits_3(string disk)
    {
        // The mount lies inside the test's folder. It is released when the method ends, before
        // xUnit calls Dispose on the folder.
        using var mount = disk == "full" ? ScratchMount.Full(folder.File(disk)) : ScratchMount.ReadOnly(folder.File(disk));

        AssertUnsaved(Run("--headless", "--data-dir", mount.Path, "--level", "1", "--tap", "perfect"));
    }

    /// <summary>
    /// Permission bits do not stop a privileged user on Unix from writing, so the test only has
    /// meaning for an ordinary one.
    /// </summary>
    [UnprivilegedFact]
    public void A_win_into_a_read_only_data_folder_prints_the_result_then_warns_and_exits_3()
    {
        // Unix file modes are not supported on Windows, where SetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        var data = folder.File("read-only");
        Directory.CreateDirectory(data);
        // Without the write bit the folder can be listed and entered, but no file can be created
        // in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            AssertUnsaved(Run("--headless", "--data-dir", data, "--level", "1", "--tap", "perfect"));
        }
        finally
        {
            // Write permission comes back even after a failed assertion, because the folder's
            // contents cannot be deleted without it.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Level 2 is still waiting after one perfect throw, and level 1 with no taps waits for its
    /// first. The number is the throw count expected in the result line.
    /// </summary>
    [Theory]
    [InlineData("2", 1, "perfect")]
    [InlineData("1", 0)]
    public void A_game_still_waiting_for_a_throw_when_the_taps_run_out_is_unfinished_and_not_counted(string level, int throws, params string[] taps)
    {
        var data = folder.File("data");
        var args = new List<string> { "--headless", "--data-dir", data, "--level", level };
        foreach (var tap in taps) args.AddRange(["--tap", tap]);

        var (exit, output, error) = Run([.. args]);

        Assert.True(exit == 0, error);
        var lines = output.Trim().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Matches($@"^result: Unfinished stars: 0 throws: {throws} flight: \d+\.\d\ds$", lines[0]);
        // An unfinished attempt sets no record.
        Assert.Equal(["record: characters 0 throws 0 coins 0"], lines[1..]);
        // A second run on the same folder reads the saved activity, which shows that the
        // unfinished game was not stored as played.
        var (_, report, _) = Run("--headless", "--data-dir", data);
        Assert.Contains("activity: 0 games played", report, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_data_folder_name_is_a_usage_error_not_the_default_folder(string name)
    {
        var (exit, output, error) = Run("--headless", "--data-dir", name);

        Assert.Equal(2, exit);
        Assert.Contains("--data-dir needs a folder name", error, StringComparison.Ordinal);
        Assert.Empty(output);
    }

    /// <summary>
    /// Throws on each frame, so the number of failures equals the number of frames run.
    /// </summary>
    private sealed class Broken : Flingfolk.Engine.Core.Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_run_in_which_the_games_code_failed_exits_1_and_says_so_even_when_everything_was_saved()
    {
        using var session = new Flingfolk.HeadlessSession(folder.File("data"), TextWriter.Null);
        session.Game.Boot();
        session.Host.Runtime.CreateNode("Faulty").AddComponent<Broken>();
        // Ten frames give the ten failures expected below, which also requires the runtime to
        // carry on after an exception.
        session.Host.RunFrames(10);
        var error = new StringWriter();

        var exit = Flingfolk.RunEnding.Quit(session.Game, error, session.Files);

        Assert.Equal(1, exit);
        Assert.Contains("the game's code failed 10 times", error.ToString(), StringComparison.Ordinal);
        // With no unsaved reason, the exit code of 1 can only come from the failed game code.
        Assert.Null(session.Game.UnsavedReason);
    }
}
