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
/// The file is kept bounded: once it reaches <see cref="RotateBytes"/> it becomes <c>NAME.1</c> (the older ones
/// moving up to <c>NAME.</c><see cref="KeptOldLogs"/>, the oldest dropped) and a fresh file is begun.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the log is set aside and a fresh one begun.</summary>
    public const long RotateBytes = 1 << 20;

    /// <summary>How many old logs are kept beside the current one.</summary>
    public const int KeptOldLogs = 3;

    private readonly object gate = new();
    private readonly ISystemClock clock;
    private readonly string path;
    private StreamWriter? writer;
    private bool rotationFailed;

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
        this.path = path;
        writer = TryOpen(path);
        if (writer is not null && writer.BaseStream.Length >= RotateBytes)
        {
            Rotate();
        }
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
                if (!rotationFailed && writer.BaseStream.Length >= RotateBytes)
                {
                    Rotate();
                }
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

    /// <summary>Closes the full log, moves it and the older ones up one number and opens a fresh file.</summary>
    private void Rotate()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // The last line may be lost; the rotation still goes ahead.
        }

        writer = null;
        var full = Path.GetFullPath(path);
        try
        {
            // Renames and deletes act on a link itself, never on what it points to.
            File.Delete($"{full}.{KeptOldLogs}");
            for (var n = KeptOldLogs - 1; n >= 1; n--)
            {
                var older = $"{full}.{n}";
                if (File.Exists(older) || new FileInfo(older).LinkTarget is not null)
                {
                    File.Move(older, $"{full}.{n + 1}", overwrite: true);
                }
            }

            File.Move(full, $"{full}.1", overwrite: true);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // Could not rotate: keep appending rather than lose the log, and stop trying at every line.
            rotationFailed = true;
        }

        writer = TryOpen(path);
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
