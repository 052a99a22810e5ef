namespace Flingfolk.Engine.Content;

/// <summary>
/// Reads one content file safely: only a regular file whose real place (every symbolic link on the way followed) lies
/// inside the real content folder, of a bounded size, and without ever blocking on a pipe or a device.
/// </summary>
internal static class ContentFile
{
    /// <summary>More links than this on one path is a loop, as the system itself judges it.</summary>
    private const int MostLinks = 40;

    /// <summary>The bytes of the file at <paramref name="path"/>; any failure is a <see cref="ContentException"/> naming <paramref name="file"/>.</summary>
    public static byte[] ReadBytes(string realRoot, string path, string file) => ReadBytes(realRoot, path, file, out _);

    /// <summary>The bytes of a file, with what it was when they were read (see <see cref="FileDigests"/>).</summary>
    public static byte[] ReadBytes(string realRoot, string path, string file, out FileStamp stamp)
    {
        var info = Check(realRoot, path, file);
        stamp = new FileStamp(info.FullName, info.Length, info.LastWriteTimeUtc);
        try
        {
            return ReadBounded(info.FullName, file);
        }
        catch (Exception failed) when (failed is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", $"the file cannot be read: {failed.Message}", failed);
        }
    }

    /// <summary>What the file is now, with the same checks as a read, without reading it.</summary>
    public static FileStamp Stamp(string realRoot, string path, string file)
    {
        var info = Check(realRoot, path, file);
        return new FileStamp(info.FullName, info.Length, info.LastWriteTimeUtc);
    }

    private static FileInfo Check(string realRoot, string path, string file)
    {
        var real = RealPath(path, file);
        if (!real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(file, "$", $"the file leads outside the content folder (it is really {real}); content is read only from inside {realRoot}");
        try
        {
            if (Directory.Exists(real)) throw new ContentException(file, "$", $"{real} is a folder, not a file");
            var info = new FileInfo(real);
            if (!info.Exists) throw new ContentException(file, "$", $"the file {real} does not exist");
            // Pipes and devices report no size: refusing every empty file keeps the read from ever waiting on one.
            if (info.Length == 0) throw new ContentException(file, "$", "the file is empty or is not a regular file (a pipe or a device); expected a JSON object");
            if (info.Length > ContentLimits.LargestFile)
                throw new ContentException(file, "$", $"the file has {info.Length:N0} bytes; content files may have at most {ContentLimits.LargestFile:N0}");
            return info;
        }
        catch (Exception failed) when (failed is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", $"the file cannot be read: {failed.Message}", failed);
        }
    }

    /// <summary>The real path of a folder, or the folder as given when it cannot be resolved (it does not exist yet).</summary>
    public static string RealFolder(string folder)
    {
        try
        {
            return RealPath(folder, folder);
        }
        catch (ContentException)
        {
            return folder;
        }
    }

    private static byte[] ReadBounded(string real, string file)
    {
        using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        // The size was checked before opening; a file that grew since is still cut off at the limit.
        var buffer = new byte[Math.Min(stream.Length, ContentLimits.LargestFile) + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > ContentLimits.LargestFile)
            throw new ContentException(file, "$", $"the file grew past {ContentLimits.LargestFile:N0} bytes while it was read");
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// The absolute path with every symbolic link followed, folder by folder, as the system would follow them; the
    /// last part need not exist.
    /// </summary>
    private static string RealPath(string path, string file)
    {
        var pending = new Stack<string>();
        PushParts(pending, Path.GetFullPath(path));
        var current = Path.DirectorySeparatorChar.ToString();
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = LinkTarget(next, file);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MostLinks) throw new ContentException(file, "$", $"the path {path} goes through too many symbolic links (a loop?)");
            if (Path.IsPathRooted(target)) current = Path.DirectorySeparatorChar.ToString();
            PushParts(pending, target);
        }
        return current;
    }

    private static string? LinkTarget(string path, string file)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception failed) when (failed is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", $"the path {path} cannot be followed: {failed.Message}", failed);
        }
    }

    /// <summary>Pushes the parts of a path so that the first is popped first.</summary>
    private static void PushParts(Stack<string> pending, string path)
    {
        var parts = path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
