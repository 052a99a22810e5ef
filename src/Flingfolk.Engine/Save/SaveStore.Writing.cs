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
            Materialize(cached);
            Fail(name, untouchable);
            return false;
        }

        ReadOnlySpan<byte> bytes;
        try
        {
            bytes = Encode(cached);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            // A value that cannot be encoded throws at its save, as it always has; a bad node already held is reported.
            MaterializeOrThrow(cached);
            Fail(name, $"it could not be encoded: {e.Message}");
            return false;
        }

        if (gathering)
        {
            // Written by the worker when the batch ends; the folder's lock is held until it is done.
            return Gather(name, cached, bytes);
        }

        var lockProblem = EnterLock();
        try
        {
            if (lockProblem is not null)
            {
                Materialize(cached);
                Fail(name, lockProblem);
                return false;
            }

            return Finish(name, cached, bytes, WriteFile(path, bytes));
        }
        finally
        {
            ExitLock();
        }
    }

    /// <summary>
    /// After an encoding failure: keeps in memory the pending values that can be encoded, drops the one that cannot and
    /// throws for it, as its save did when values were encoded there.
    /// </summary>
    private static void MaterializeOrThrow(CachedFile cached)
    {
        if (cached.Pending is not { Count: > 0 } pending) return;
        Exception? failure = null;
        foreach (var (key, value) in pending.ToList())
        {
            try
            {
                cached.Root[key] = value.ToNode(cached);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                failure ??= e;
                cached.Root.Remove(key);
            }
        }

        pending.Clear();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>Creates a temporary file; tests replace it to see a full disk.</summary>
    internal Func<string, Stream> OpenTemp { get; set; } =
        // Unbuffered: the file is written in one call, and a buffer would be allocated for each save.
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    private void Fail(string name, string detail)
    {
        var reason = $"could not write '{PathOf(name)}' ({detail})";
        unsaved[name] = reason;
        log.Warning($"Save failed: {reason}; the change is kept in memory until a later save succeeds.");
    }

    /// <summary>Takes the folder's lock (re-entrant); null when held, else why it could not be had.</summary>
    private string? EnterLock()
    {
        // A worker writing behind the frame holds the lock until it is done: wait for it rather than for the lock.
        if (lockDepth == 0) Settle();
        lockDepth++;
        if (folderLock is not null)
        {
            return null;
        }

        try
        {
            if (SetAsideForeignFolder() is { } problem)
            {
                return problem;
            }

            // Asked first: making a folder that is there already builds a DirectoryInfo for nothing at every save.
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
            var path = lockPath ??= Path.Combine(Folder, LockFileName);
            var deadline = Environment.TickCount64 + LockPatienceMilliseconds;
            var spin = new SpinWait();
            while ((folderLock = TryLockOrSetAside(path)) is null)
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

    /// <summary>
    /// The lock as <see cref="GuardedFile.TryLock"/> takes it; but a lock file that can never be locked (a folder, a
    /// pipe, a link or a file that cannot be opened) would fail every save from now on, so it is set aside once, with
    /// a warning, and a fresh one made. A lock another instance holds is never touched.
    /// </summary>
    private FileStream? TryLockOrSetAside(string path)
    {
        try
        {
            return GuardedFile.TryLock(path);
        }
        catch (Exception e) when (IsIoFailure(e) && (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null))
        {
            var aside = FreeAsidePath(path);
            try
            {
                GuardedFile.SetAside(path, aside);
            }
            catch (Exception again) when (IsIoFailure(again))
            {
                throw new IOException($"{e.Message} It could not be set aside ({again.Message}); remove '{path}' to let the game save again.", e);
            }

            log.Warning($"The lock file '{path}' could not be used ({e.Message}); kept it as '{aside}' and made a fresh one.");
            return GuardedFile.TryLock(path);
        }
    }

    /// <summary>
    /// For a folder of the game's own: sets aside a link, file or pipe found in its place, so nothing is read or
    /// written through it. Null when the folder is usable (or simply missing), else why it is not.
    /// </summary>
    private string? SetAsideForeignFolder()
    {
        if (!OwnsFolder)
        {
            return null;
        }

        var problem = OwnFolder.Claim(Folder, clock.LocalNow, out var warning);
        if (warning is not null)
        {
            log.Warning(warning);
        }
        else if (problem is not null && !foreignFolderReported)
        {
            // Said once: every later save would say it again.
            foreignFolderReported = true;
            log.Warning($"{problem}.");
        }

        return problem;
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
