using Flingfolk.Engine.Logging;

namespace Flingfolk.Game.Tests.Program;

/// <summary>The player's terminal gets warnings and errors, each once; information is the log file's.</summary>
public sealed class TextWriterLogSinkTests
{
    [Fact]
    public void Only_warnings_and_errors_reach_the_terminal_and_a_repeated_line_is_written_once()
    {
        var terminal = new StringWriter();
        var log = new Log(new TextWriterLogSink(terminal));

        log.Info("analytics: initialise");
        log.Warning("audio: no sound device");
        log.Error("Crowd: failed");
        log.Warning("audio: no sound device");
        log.Error("Crowd: failed");
        // The same words at another level are another line.
        log.Error("audio: no sound device");

        Assert.Equal(
            ["[warning] audio: no sound device", "[error] Crowd: failed", "[error] audio: no sound device"],
            terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
