using System.Collections.Concurrent;
using System.Text.Json;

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
    private static readonly ConcurrentQueue<(FileStamp Stamp, byte[] Bytes)> Waiting = new();
    private static readonly WorkerState State = new();

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private sealed class WorkerState
    {
        // 1 while the background digest runs; it stops when nothing waits and starts again with the next file.
        public int Running;
    }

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
        Waiting.Enqueue((stamp, bytes));
        if (Interlocked.Exchange(ref State.Running, 1) == 0)
            new Thread(DigestWaiting) { IsBackground = true, Name = "content digests", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void DigestWaiting()
    {
        while (true)
        {
            while (Waiting.TryDequeue(out var next))
            {
                try
                {
                    Remember(next.Stamp, next.Bytes);
                }
                catch (Exception)
                {
                    // A digest that cannot be worked out here is worked out when asked for, and fails there if it must.
                }
            }
            Volatile.Write(ref State.Running, 0);
            // A file queued between the last look and the reset would wait for the next one: look once more.
            if (Waiting.IsEmpty || Interlocked.Exchange(ref State.Running, 1) != 0) return;
        }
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
