using System.Globalization;
using System.Security;
using System.Text.RegularExpressions;
using System.Text.Unicode;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Save;

/// <summary>Writing a file: merged under the folder lock, through a temporary file renamed over the old one.</summary>
public sealed partial class SaveStore
{
    private bool Write(string name, CachedFile cached)
    {
        var path = PathOf(name);
        if (cached.Untouchable is { } untouchable)
        {
            Fail(name, untouchable);
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(cached.Root, ValueOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            Fail(name, $"it could not be encoded: {e.Message}");
            return false;
        }

        var lockProblem = EnterLock();
        // Same folder as the target, so the final move is a rename and the old file survives a crash.
        var temp = $"{path}.{Path.GetRandomFileName()}.tmp";
        try
        {
            if (lockProblem is not null)
            {
                Fail(name, lockProblem);
                return false;
            }

            // CreateNew refuses anything already at the name, a link included; the rename replaces a link at the
            // target itself, never what it points to.
            using (var stream = OpenTemp(temp))
            {
                stream.Write(bytes);
                stream.WriteByte((byte)'\n');
                stream.Flush();
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
            }

            File.Move(temp, path, overwrite: true);
            cached.Wrote(bytes);
            unsaved.Remove(name);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(temp);
            Fail(name, e.Message);
            return false;
        }
        finally
        {
            ExitLock();
        }
    }

    /// <summary>Creates a temporary file; tests replace it to see a full disk.</summary>
    internal Func<string, Stream> OpenTemp { get; set; } =
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    private void Fail(string name, string detail)
    {
        var reason = $"could not write '{PathOf(name)}' ({detail})";
        unsaved[name] = reason;
        log.Warning($"Save failed: {reason}; the change is kept in memory until a later save succeeds.");
    }

    /// <summary>Takes the folder's lock (re-entrant); null when held, else why it could not be had.</summary>
    private string? EnterLock()
    {
        lockDepth++;
        if (folderLock is not null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, LockFileName);
            var deadline = Environment.TickCount64 + LockPatienceMilliseconds;
            var spin = new SpinWait();
            while ((folderLock = GuardedFile.TryLock(path)) is null)
            {
                if (Environment.TickCount64 > deadline)
                {
                    return $"another instance of the game has held the lock '{path}' for over {LockPatienceMilliseconds / 1000} s";
                }

                spin.SpinOnce();
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return $"the data folder '{Folder}' is not usable ({e.Message})";
        }

        if (!sweptTemps)
        {
            sweptTemps = true;
            SweepTemps();
        }

        return null;
    }

    private void ExitLock()
    {
        if (--lockDepth > 0 || folderLock is null)
        {
            return;
        }

        folderLock.Dispose();
        folderLock = null;
    }

    private void SweepTempsAtStart()
    {
        if (sweptTemps)
        {
            return;
        }

        // Only take the lock (and so create its file) when there is something to remove.
        try
        {
            if (!Directory.Exists(Folder) || !LeftoverTemps().Any())
            {
                sweptTemps = true;
                return;
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            sweptTemps = true;
            return;
        }

        EnterLock();
        ExitLock();
    }

    private IEnumerable<string> LeftoverTemps() =>
        new DirectoryInfo(Folder).EnumerateFiles("*.tmp", SearchOption.TopDirectoryOnly)
            .Where(entry => TempName.IsMatch(entry.Name) && entry.LinkTarget is null)
            .Select(entry => entry.FullName);

    /// <summary>
    /// Removes temporary files left by saves that were interrupted. Done under the lock, so a save in progress in
    /// another process (which holds it) never loses its temporary file.
    /// </summary>
    private void SweepTemps()
    {
        try
        {
            foreach (var path in LeftoverTemps().ToList())
            {
                if (IsRegularFile(path))
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Leftovers waste a little space; they never stand in the way of a save.
        }
    }

    private static bool IsRegularFile(string path)
    {
        try
        {
            using var _ = GuardedFile.OpenRead(path);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return false;
        }
    }

    private static bool TryWriteNew(string path, byte[] bytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A stray temporary file is harmless; the warning about the write matters more.
        }
    }
}
