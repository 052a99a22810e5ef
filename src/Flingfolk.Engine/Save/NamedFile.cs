namespace Flingfolk.Engine.Save;

/// <summary>
/// A file the player names on the command line, read with the care the data folder's files get: a regular file
/// only, opened without waiting on a pipe or a device, and never more than a bound. A link the player names is
/// followed unless told otherwise (a file that is about to be replaced), since reading it writes nothing, but what it
/// leads to must be a regular file too.
/// </summary>
public static class NamedFile
{
    /// <summary>The whole file; at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">It is missing, not a regular file, too large or cannot be read (the message says which).</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] Read(string path, int maxBytes, bool followLink = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            return GuardedFile.ReadBounded(Path.GetFullPath(path), maxBytes, followLink);
        }
        catch (FileNotFoundException)
        {
            throw new IOException("it does not exist");
        }
    }
}
