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

/// <summary>What cannot be read is kept aside, byte for byte, before anything replaces it.</summary>
public sealed partial class SaveStore
{
    private CachedFile SetAsideDamaged(string path, byte[]? bytes, string problem)
    {
        var aside = FreeAsidePath(path);
        string? failure = null;
        try
        {
            // A rename keeps whatever is there (a link, a pipe, a folder) exactly as it was.
            GuardedFile.SetAside(path, aside);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A copy still protects the player's file from being replaced by the next save.
            failure = bytes is not null && TryWriteNew(aside, bytes) ? null : e.Message;
        }

        if (failure is null)
        {
            log.Warning($"Save file '{path}' {problem}; kept it as '{aside}' and started afresh.");
            return new CachedFile(new JsonObject(), null) { Repaired = true };
        }

        log.Warning($"Save file '{path}' {problem} and could not be set aside ({failure}); started afresh, and it is not written over.");
        return new CachedFile(new JsonObject(), null) { Repaired = true, Untouchable = $"the file there {problem} and could not be set aside, so it is not written over" };
    }

    private void ReportWrongKind(string name, CachedFile cached, string key, Type wanted)
    {
        if (cached.WrongKindReported)
        {
            return;
        }

        cached.WrongKindReported = true;
        var path = PathOf(name);
        var message = $"Save file '{path}' has a value of the wrong kind under '{key}' (wanted {wanted.Name}); such keys load as defaults.";

        // The bytes as read, not the file now on disk: saves since then may have rewritten it.
        message += KeptCopy(path, cached);
        log.Warning(message);
    }

    /// <summary>
    /// Says every repair the caller made to what it read of <paramref name="file"/> in one warning ("was repaired:
    /// a; b"), with the file as read kept aside first; nothing when there were none. Whether what was read of the file
    /// had to be repaired at all, by the caller or by the store (<see cref="WasRepaired"/>).
    /// </summary>
    public bool ReportRepairs(string file, IReadOnlyCollection<string> repairs)
    {
        ArgumentNullException.ThrowIfNull(repairs);
        if (repairs.Count > 0) ReportRepair(file, $"was repaired: {string.Join("; ", repairs)}", keepCopy: true);
        return WasRepaired(file);
    }

    /// <summary>
    /// Says that the caller repaired values it read from <paramref name="file"/> (<paramref name="what"/>: what was
    /// wrong and what it became), once for each content of the file, and first keeps a copy of the file as read when
    /// the repair loses what was there.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public void ReportRepair(string file, string what, bool keepCopy)
    {
        var name = CheckName(file);
        ArgumentException.ThrowIfNullOrEmpty(what);
        var cached = GetFile(name);
        if (cached.RepairReported)
        {
            return;
        }

        cached.RepairReported = true;
        cached.Repaired = true;
        var path = PathOf(name);
        log.Warning($"Save file '{path}' {what}." + (keepCopy ? KeptCopy(path, cached) : ""));
    }

    /// <summary>Whether what was read of <paramref name="file"/> had to be repaired (set aside, a wrong kind, or a repair reported).</summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public bool WasRepaired(string file)
    {
        var cached = GetFile(CheckName(file));
        return cached.Repaired || cached.WrongKindReported;
    }

    /// <summary>Whether <paramref name="key"/> is in the file with the value null.</summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public bool HoldsNull(string file, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return GetFile(CheckName(file)).Root.TryGetPropertyValue(key, out var node) && node is null;
    }

    /// <summary>Whether the list under <paramref name="key"/> holds null at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public bool HoldsNullAt(string file, string key, int index)
    {
        ArgumentNullException.ThrowIfNull(key);
        return GetFile(CheckName(file)).Root.TryGetPropertyValue(key, out var node)
            && node is JsonArray array && index >= 0 && index < array.Count && array[index] is null;
    }

    /// <summary>
    /// Keeps the file as first read beside it, unless a copy of that very content is kept already (a damaged file
    /// read again at every start must not leave a new copy each time). The words for the warning.
    /// </summary>
    private string KeptCopy(string path, CachedFile cached)
    {
        if (cached.ReadBytes is not { } bytes)
        {
            return "";
        }

        if (IdenticalCopy(path, bytes) is { } existing)
        {
            return $" A copy of the file as read is kept at '{existing}'.";
        }

        var aside = FreeAsidePath(path);
        return TryWriteNew(aside, bytes)
            ? $" Kept a copy of the file as read at '{aside}'."
            : " A copy of the file could not be kept.";
    }

    private static string? IdenticalCopy(string path, byte[] bytes)
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            foreach (var entry in new DirectoryInfo(folder).EnumerateFiles($"{Path.GetFileName(path)}.corrupt-*", SearchOption.TopDirectoryOnly))
            {
                if (entry.LinkTarget is null && entry.Length == bytes.Length
                    && GuardedFile.ReadBounded(entry.FullName, MaxFileBytes).AsSpan().SequenceEqual(bytes))
                {
                    return entry.FullName;
                }
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Then a new copy is made; one too many is better than none.
        }

        return null;
    }

    private string FreeAsidePath(string path) => OwnFolder.FreePath(path, clock.LocalNow);
}
