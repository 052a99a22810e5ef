using Flingfolk.Engine.Logging;

namespace Flingfolk;

/// <summary>
/// Log lines for the player's terminal (the program's standard error): warnings and errors only, each distinct line
/// once per run. Information, and every repeat, is the log file's.
/// </summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter writer;
    private readonly HashSet<string> written = new(StringComparer.Ordinal);

    public TextWriterLogSink(TextWriter writer) => this.writer = writer;

    // The log serialises its writes, so the set needs no lock of its own.
    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Warning) return;
        var line = $"[{level.ToString().ToLowerInvariant()}] {message}";
        if (written.Add(line)) writer.WriteLine(line);
    }
}
