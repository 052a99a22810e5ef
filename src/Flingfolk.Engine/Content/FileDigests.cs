using System.Collections.Concurrent;
using System.Text.Json;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Content;

/// <summary>
/// The digests of content files, by real path, size and time of change, so a level's fingerprint is not worked out
/// from the disk again in the frame that builds the level.
/// </summary>
/// <remarks>
/// A digest depends only on the file's bytes and is looked up by the file's stamp as it is now, so an edited file
/// (its size or time of change moved) is read and digested afresh. The files the asset store reads are digested on a
/// background thread from the bytes it read (<see cref="Prepare"/>); until one is ready, asking works it out on the
/// spot, to the same digest.
/// </remarks>
internal static class FileDigests
{
    private static readonly ConcurrentDictionary<FileStamp, FileDigest> Known = new();

    // A digest that cannot be worked out there is worked out when asked for, and fails there if it must.
    private static readonly BackgroundQueue<(FileStamp Stamp, byte[] Bytes)> Digesting = new("content digests", read => Remember(read.Stamp, read.Bytes));

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The digest of a file whose stamp is this, if it has been worked out.</summary>
    public static FileDigest? Find(FileStamp stamp) => Known.TryGetValue(stamp, out var digest) ? digest : null;

    /// <summary>Works out and keeps the digest of bytes read under a stamp.</summary>
    public static FileDigest Remember(FileStamp stamp, byte[] bytes) => Known.GetOrAdd(stamp, _ => Of(bytes));

    /// <summary>The digest of bytes: what their JSON says (<see cref="ContentManifest.Digest"/>) and its string values.</summary>
    public static FileDigest Of(byte[] bytes)
    {
        var sha = ContentManifest.Digest(bytes);
        var strings = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(bytes, Options);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            Collect(document.RootElement, strings, seen);
        }
        catch (Exception broken) when (broken is JsonException or InvalidOperationException)
        {
            // A file that is no JSON (or holds a string no text can be: a lone surrogate) names nothing; what it says
            // is still in the fingerprint.
            strings.Clear();
        }
        return new FileDigest(sha, strings);
    }

    /// <summary>Digests bytes the asset store read, on a background thread; the bytes must not change afterwards.</summary>
    public static void Prepare(FileStamp stamp, byte[] bytes)
    {
        if (Known.ContainsKey(stamp)) return;
        Digesting.Enqueue((stamp, bytes));
    }

    private static void Collect(JsonElement element, List<string> into, HashSet<string> seen)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                if (element.GetString() is { } text && seen.Add(text)) into.Add(text);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject()) Collect(property.Value, into, seen);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, into, seen);
                break;
        }
    }
}
