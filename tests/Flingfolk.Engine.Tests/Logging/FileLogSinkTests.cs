/*
 * Checks the file log sink on a real temporary directory with a clock set by hand, so the stamps
 * can be compared as exact text. One test sends two sinks in turn to the same path and reads the
 * file while the first is still open. The other offers paths that cannot be opened and expects a
 * closed sink and no exception.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Tests.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly ManualSystemClock clock = new(new DateTime(2026, 12, 23, 15, 0, 0));

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Lines_are_stamped_flushed_at_once_and_appended()
    {
        // Neither folder has been made, so the sink has to create the parents itself.
        var path = Path.Combine(temp.Path, "logs", "deep", "game.log");

        using (var sink = new FileLogSink(path, clock))
        {
            sink.Write(LogLevel.Info, "started");
            // 61 seconds changes both the minute and the second, from 15:00:00 to 15:01:01.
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
                // A file stands where the log's folder would have to be, so the folder cannot be
                // created.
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

        using var sink = new FileLogSink(path, clock);
        new Log(sink).Error("still running");

        Assert.False(sink.IsOpen);
    }

    private static string[] ReadShared(string path)
    {
        // The sink still has the file open for writing, so sharing must allow a writer or the open
        // can fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // A '\r' would stay on the line and fail the comparison, so the sink must end lines with
        // '\n' alone.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
