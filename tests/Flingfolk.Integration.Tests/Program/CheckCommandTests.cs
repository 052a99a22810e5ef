/*
 * Starts the program as a child process from the test output folder, runs its check command and
 * judges it by exit code, printed text and written report. One test leaves the command line out
 * and gives the same AttemptBatch to ChildProcessRunner and InProcessRunner, whose outcomes must
 * be equal. ContentCopy locates the small level in the catalogue, so the tests don't fix its
 * position.
 */
using Flingfolk.Checking;
using Flingfolk.Game.Tests.Checking;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>The real program's check: one level's full sweep, the child processes of an isolated check, and its usage errors.</summary>
public sealed class CheckCommandTests
{
    private static (int Exit, string Output, string Error) Run(params string[] args) =>
        ProgramCopy.RunToEnd(ProgramCopy.StartInfo(AppContext.BaseDirectory, args));

    [Fact]
    public void One_level_is_swept_over_every_tap_and_its_row_written_to_the_report()
    {
        using var folder = new TempFolder();
        var report = folder.File("levels.md");
        // IndexOf counts from 0 while --level counts from 1, so a level at index 0 is passed as 1.
        var number = ContentCopy.IndexOf(ContentCopy.SmallLevel) + 1;

        var (exit, output, error) = Run("check", "--level", $"{number}", "--jobs", "4", "--report", report);

        Assert.True(exit == 0, output + error);
        Assert.Contains($"level {number} (Levels/Level01, ", output, StringComparison.Ordinal);
        Assert.Contains("designed shot won in 1 throw", output, StringComparison.Ordinal);
        Assert.Contains("check: 1 of 1 levels pass; 232 attempts played in ", output, StringComparison.Ordinal);
        var written = File.ReadAllText(report);
        Assert.Contains(CheckReport.BlockStart, written, StringComparison.Ordinal);
        // Single also fails on a second row for the same level, not just on a missing one.
        var row = written.Split('\n').Single(line => line.StartsWith($"| {number} | Levels/Level01 | ", StringComparison.Ordinal));
        Assert.Contains("| yes | ok | in view | won in 1 throw", row, StringComparison.Ordinal);
    }

    [Fact]
    public void Attempts_played_in_a_child_process_come_out_as_in_this_process()
    {
        var level = ContentCopy.IndexOf(ContentCopy.SmallLevel);
        var batch = new AttemptBatch(level, 2, [0f, 0.5f, 0.9f]);

        var isolated = new ChildProcessRunner().Run(batch);
        var inProcess = new InProcessRunner(PhysicsLevel.ContentRoot).Run(batch);

        // Failures are looked at first, so a child that broke shows its own failure rather than an
        // unequal list.
        Assert.All(isolated, outcome => Assert.Null(outcome.Failure));
        // Both lists are sorted by tap because the order in which outcomes come back is not part
        // of the comparison.
        Assert.Equal(inProcess.OrderBy(o => o.Tap), isolated.OrderBy(o => o.Tap));
    }

    [Theory]
    [InlineData("--jobs", "0")]
    [InlineData("--level", "0")]
    [InlineData("--level", "1000")]
    [InlineData("--headless")]
    public void A_usage_error_exits_2_with_the_check_usage(params string[] args)
    {
        var (exit, _, error) = Run(["check", .. args]);

        Assert.Equal(2, exit);
        Assert.Contains("Usage: flingfolk check", error, StringComparison.Ordinal);
    }
}
