namespace Flingfolk.Engine.Logging;

/// <summary>
/// Sends messages to every attached sink. Safe to use from any thread: writes are serialised,
/// so sinks never see two messages at once. A sink that throws is ignored for that message,
/// because logging must never take the game down.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private readonly List<ILogSink> sinks;

    /// <summary>Creates a log writing to <paramref name="sinks"/>.</summary>
    public Log(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        this.sinks = [.. sinks];
    }

    /// <summary>A log with no sinks, for code that must be given one but whose output nobody reads.</summary>
    public static Log Silent() => new();

    /// <summary>Attaches another sink; it receives messages written from now on.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    /// <summary>Writes an <see cref="LogLevel.Info"/> message.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a <see cref="LogLevel.Warning"/> message.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an <see cref="LogLevel.Error"/> message.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(level, message);
                }
                catch (Exception)
                {
                    // Nowhere sensible to report a broken sink; the others still get the message.
                }
            }
        }
    }
}
