using Flingfolk.Engine.Logging;

namespace Flingfolk;

/// <summary>Log lines to a text writer (the program's standard error).</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter writer;

    public TextWriterLogSink(TextWriter writer) => this.writer = writer;

    public void Write(LogLevel level, string message) =>
        writer.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
}
