using System.Globalization;
using System.Security;
using System.Text;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Logging;

/// <summary>
/// Appends each message as a line such as <c>2026-12-23T15:00:00 [info] message</c> to a file,
/// flushed at once so the last lines before a crash are on disk. Creates the directory if missing.
/// Only a regular file is written: a symbolic link, pipe or directory in its place is refused, never written through.
/// If the file cannot be opened or written, messages are dropped: logging must never crash the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly ISystemClock clock;
    private StreamWriter? writer;

    /// <summary>Opens <paramref name="path"/> for appending, stamping lines with the real clock.</summary>
    public FileLogSink(string path)
        : this(path, new SystemClock())
    {
    }

    /// <summary>Opens <paramref name="path"/> for appending, stamping lines with <paramref name="clock"/>.</summary>
    public FileLogSink(string path, ISystemClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        writer = TryOpen(path);
    }

    /// <summary>Why the file could not be opened, or null when it is open (or was closed).</summary>
    public string? OpenFailure { get; private set; }

    /// <summary>False when the file could not be opened and messages are being dropped.</summary>
    public bool IsOpen
    {
        get
        {
            lock (gate)
            {
                return writer is not null;
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            var stamp = clock.LocalNow.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
            try
            {
                writer.WriteLine($"{stamp} [{LogLevelNames.Of(level)}] {message}");
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                // A full disk should cost us the log, not the game; keep trying in case it clears.
            }
        }
    }

    /// <summary>Closes the file; later messages are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer?.Dispose();
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                // The last flush failed; nothing more can be done for the log.
            }

            writer = null;
        }
    }

    private StreamWriter? TryOpen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var stream = Save.GuardedFile.OpenAppend(full);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            OpenFailure = e.Message;
            return null;
        }
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;
}
