namespace Flingfolk.Engine.Content.Writing;

/// <summary>
/// Replaces a content file all at once: the new bytes go to a temporary file beside it, reach the disk, and are
/// renamed over the old one, so a crash or a full disk leaves the old file or the new one, never half of either.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the file at <paramref name="path"/>; a link there is replaced, never followed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"{path} has no folder");
        // A leading dot keeps the half-written file out of a content scan that lists *.json.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
