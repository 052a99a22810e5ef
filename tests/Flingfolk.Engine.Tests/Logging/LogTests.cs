/*
 * Checks that a log hands each message and its level to the sinks it holds at that moment, and
 * that calls from many threads are handed on one at a time. Two small sinks act as probes: one
 * throws on every write, the other notices when writes overlap.
 */
using Flingfolk.Engine.Logging;

namespace Flingfolk.Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void Messages_reach_every_sink_with_their_level()
    {
        var first = new MemoryLogSink();
        var late = new MemoryLogSink();
        // The throwing sink comes first, so an exception that escaped would keep the message from
        // the second one.
        var log = new Log(new ThrowingSink(), first);

        log.Info("loaded");
        // Earlier messages are not replayed, so this sink must miss "loaded".
        log.AddSink(late);
        log.Warning("slow frame");
        log.Error("no audio");
        Log.Silent().Error("nobody listens");

        Assert.Equal([(LogLevel.Info, "loaded"), (LogLevel.Warning, "slow frame"), (LogLevel.Error, "no audio")], first.Entries);
        Assert.Equal([(LogLevel.Warning, "slow frame"), (LogLevel.Error, "no audio")], late.Entries);
    }

    [Fact]
    public void Writes_from_many_threads_reach_a_sink_one_at_a_time()
    {
        var sink = new OverlapDetectingSink();
        var log = new Log(sink);

        // Each message is a different number, so a lost one lowers the distinct count below 2000.
        Parallel.For(0, 2000, i => log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Assert.False(sink.Overlapped);
        Assert.Equal(2000, sink.Messages.Distinct().Count());
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("broken sink");
    }

    // Deliberately unsynchronised, so only the log's own lock keeps it consistent.
    private sealed class OverlapDetectingSink : ILogSink
    {
        private int inside;

        public List<string> Messages { get; } = [];

        public bool Overlapped { get; private set; }

        public void Write(LogLevel level, string message)
        {
            // A lone writer sees 1; a second one arriving before the first has left sees 2.
            if (Interlocked.Increment(ref inside) != 1)
            {
                Overlapped = true;
            }

            Messages.Add(message);
            Interlocked.Decrement(ref inside);
        }
    }
}
