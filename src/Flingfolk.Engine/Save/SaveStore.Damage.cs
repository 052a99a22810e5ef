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
            if (new FileInfo(path) is { LinkTarget: null, Attributes: var attributes } && (attributes & FileAttributes.Directory) != 0)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A copy still protects the player's file from being replaced by the next save.
            failure = bytes is not null && TryWriteNew(aside, bytes) ? null : e.Message;
        }

        if (failure is null)
        {
            log.Warning($"Save file '{path}' {problem}; kept it as '{aside}' and started afresh.");
            return new CachedFile(new JsonObject(), null);
        }

        log.Warning($"Save file '{path}' {problem} and could not be set aside ({failure}); started afresh, and it is not written over.");
        return new CachedFile(new JsonObject(), null) { Untouchable = $"the file there {problem} and could not be set aside, so it is not written over" };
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
        if (cached.ReadBytes is { } bytes)
        {
            var aside = FreeAsidePath(path);
            message += TryWriteNew(aside, bytes)
                ? $" Kept a copy of the file as read at '{aside}'."
                : " A copy of the file could not be kept.";
        }

        log.Warning(message);
    }

    private string FreeAsidePath(string path)
    {
        var stem = $"{path}.corrupt-{clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var candidate = stem;
        for (var n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = $"{stem}-{n}";
        }

        return candidate;
    }
}
