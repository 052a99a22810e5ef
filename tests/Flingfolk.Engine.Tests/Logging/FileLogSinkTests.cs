/*
 * Runs FileLogSink against real files in a temporary directory, with a manual clock so that the
 * stamps can be compared exactly. The tests cover the line format and appending, rotation of a
 * full log, and paths that cannot be opened. Where the sink is still open, its file is read
 * through ReadShared, since an ordinary read may be refused while a writer holds it.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Tests.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's files
    /// or clock changes.
    /// </summary>
    private readonly TempDirectory temp = new();
    private readonly ManualSystemClock clock = new(new DateTime(2026, 12, 23, 15, 0, 0));

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Lines_are_stamped_flushed_at_once_and_appended()
    {
        var path = Path.Combine(temp.Path, "logs", "deep", "game.log");

        using (var sink = new FileLogSink(path, clock))
        {
            sink.Write(LogLevel.Info, "started");
            // 61 seconds moves both the minute and the second, 15:00:00 to 15:01:01, so a stamp
            // kept from opening would show.
            clock.LocalNow = clock.LocalNow.AddSeconds(61);
            sink.Write(LogLevel.Warning, "slow frame");

            // Read while still open: a crash right now must not lose these lines.
            Assert.Equal(["2026-12-23T15:00:00 [info] started", "2026-12-23T15:01:01 [warning] slow frame"], ReadShared(path));
        }

        using (var again = new FileLogSink(path, clock))
        {
            again.Write(LogLevel.Error, "no audio");
        }

        Assert.Equal(
            ["2026-12-23T15:00:00 [info] started", "2026-12-23T15:01:01 [warning] slow frame", "2026-12-23T15:01:01 [error] no audio"],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_full_log_is_rotated_at_start_and_in_a_run_keeping_a_few_old_logs()
    {
        var path = Path.Combine(temp.Path, "game.log");
        // The file holds exactly RotateBytes, so reaching the bound is already enough to rotate on
        // opening.
        File.WriteAllText(path, new string('a', (int)FileLogSink.RotateBytes));
        for (var n = 1; n <= FileLogSink.KeptOldLogs; n++) File.WriteAllText($"{path}.{n}", $"old {n}");

        using (var sink = new FileLogSink(path, clock))
        {
            // Opened full: set aside before the first line.
            sink.Write(LogLevel.Info, "first");
            Assert.Equal(["2026-12-23T15:00:00 [info] first"], ReadShared(path));
            // Each old log moves up one number: the full log becomes .1, "old 1" becomes .2 and
            // "old 2" becomes .3, while nothing may appear past KeptOldLogs.
            Assert.Equal(FileLogSink.RotateBytes, new FileInfo($"{path}.1").Length);
            Assert.Equal("old 1", File.ReadAllText($"{path}.2"));
            Assert.Equal("old 2", File.ReadAllText($"{path}.3"));
            Assert.False(File.Exists($"{path}.{FileLogSink.KeptOldLogs + 1}"));

            // Filled in the run: rotated once it reaches the bound, never much beyond it.
            var line = new string('b', 1000);
            for (var i = 0; i < 1100; i++) sink.Write(LogLevel.Info, line);
            Assert.InRange(new FileInfo(path).Length, 1, FileLogSink.RotateBytes);
            // The loop must rotate exactly once: .1 then begins with "first" and the log of a's
            // has moved on to .2. A second rotation would push both one number further.
            Assert.StartsWith("2026-12-23T15:00:00 [info] first", File.ReadAllText($"{path}.1"));
            Assert.Equal(FileLogSink.RotateBytes, new FileInfo($"{path}.2").Length);
            Assert.Equal("old 1", File.ReadAllText($"{path}.3"));
        }
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("is a directory")]
    [InlineData("empty")]
    public void Unusable_path_turns_the_sink_into_a_no_op(string problem)
    {
        var blocker = Path.Combine(temp.Path, "blocker");
        string path;
        switch (problem)
        {
            case "under a file":
                File.WriteAllText(blocker, "in the way");
                path = Path.Combine(blocker, "game.log");
                break;
            case "is a directory":
                Directory.CreateDirectory(blocker);
                path = blocker;
                break;
            default:
                path = "";
                break;
        }

        // Neither the constructor nor a write through Log may throw here, as either would end the
        // test before IsOpen is checked.
        using var sink = new FileLogSink(path, clock);
        new Log(sink).Error("still running");

        Assert.False(sink.IsOpen);
    }

    /// <summary>
    /// Sharing has to allow writing, because the sink still has the file open for that. Dropping
    /// empty entries removes the one after the last newline.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
