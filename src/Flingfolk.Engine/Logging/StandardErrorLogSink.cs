namespace Flingfolk.Engine.Logging;

/// <summary>Writes each message as one line to standard error, such as <c>[warning] message</c>.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        Console.Error.WriteLine($"[{LogLevelNames.Of(level)}] {message}");
    }
}
