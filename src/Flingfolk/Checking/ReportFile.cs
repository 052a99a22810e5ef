using System.Text;
using Flingfolk.Engine.Save;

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
        // The save store's reading: never through a link, never waiting on a pipe, no device, at most the bound.
        var bytes = NamedFile.Read(path, MaxBytes, followLink: false);
        try
        {
            return Utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new IOException("it is not UTF-8 text");
        }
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
}
