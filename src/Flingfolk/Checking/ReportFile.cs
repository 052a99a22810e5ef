using System.Runtime.InteropServices;
using System.Text;

namespace Flingfolk.Checking;

/// <summary>
/// Puts the check's table into a Markdown file with the care saves get: the file named must be a regular file (never
/// followed through a link, never a device or a pipe) of at most <see cref="MaxBytes"/>, and the new text goes to a
/// temporary file of an unguessable name, created exclusively beside it and renamed over it, so the file is never left
/// half written and nothing else is ever written through.
/// </summary>
public static class ReportFile
{
    /// <summary>Largest report file read back to keep the rest of it; a document far beyond any table.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Puts the report's table in <paramref name="file"/>: in place of an earlier block, after the rest of an existing
    /// file, or as a new file. False, said on <paramref name="error"/>, when it could not.
    /// </summary>
    public static bool TryWrite(string file, CheckReport report, TextWriter error)
    {
        string? temporary = null;
        try
        {
            var full = Path.GetFullPath(file);
            var block = report.Markdown();
            var text = ReadExisting(full) is { } existing ? CheckReport.Merge(existing, block) : block;
            var folder = Path.GetDirectoryName(full) ?? throw new IOException("it names no file");
            temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Path.GetRandomFileName()}.tmp");
            // CreateNew is O_CREAT|O_EXCL: it refuses anything already at the name, a link included.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            // A rename replaces the entry itself: a link put there meanwhile is replaced, never written through.
            File.Move(temporary, full, overwrite: true);
            temporary = null;
            return true;
        }
        catch (Exception failed) when (failed is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"flingfolk: the report could not be written to {file}: {failed.Message}");
            return false;
        }
        finally
        {
            if (temporary is not null) TryDelete(temporary);
        }
    }

    /// <summary>The text of an existing report file, or null when nothing is there yet.</summary>
    /// <exception cref="IOException">It is a link, not a regular file, too large or not UTF-8 text.</exception>
    private static string? ReadExisting(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) throw new IOException("it is a symbolic link, which is never followed");
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        if (!info.Exists) return null;
        if (!IsRegularFile(path)) throw new IOException("it is not a regular file (a device, a pipe or a socket)");
        if (info.Length > MaxBytes) throw new IOException($"it is larger than {MaxBytes / (1024 * 1024)} MiB");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Read one byte past the bound, so a file that grew since it was looked at is still refused.
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxBytes) throw new IOException($"it is larger than {MaxBytes / (1024 * 1024)} MiB");
        try
        {
            return Utf8.GetString(buffer, 0, length);
        }
        catch (DecoderFallbackException)
        {
            throw new IOException("it is not UTF-8 text");
        }
    }

    /// <summary>
    /// Whether the entry at <paramref name="path"/>, not following a link, is a regular file. Linux says so through
    /// statx, whose layout is the same on every architecture; elsewhere a file that reads as one is taken as one.
    /// </summary>
    private static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        var buffer = new byte[StatxSize];
        try
        {
            if (Native.statx(AtCurrentFolder, path, AtNoFollow, StatxType, buffer) != 0)
                throw new IOException($"it could not be looked at ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        return (mode & FileTypeMask) == RegularFile;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Already reported through the failure that got here.
        }
    }

    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
