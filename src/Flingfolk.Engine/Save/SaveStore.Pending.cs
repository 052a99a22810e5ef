using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flingfolk.Engine.Save;

/// <summary>
/// Values saved but not turned into JSON nodes. A save keeps the value itself and the write encodes it straight into
/// one reused buffer, so saving a list of records builds no node tree and no byte array of its own. Once written, a
/// value is kept as where it stands in the bytes on disk, which a later write copies as they are. Nodes are made only
/// when the file is read again in this run, or at once when a write fails, so that what stays in memory is the value
/// as saved.
/// </summary>
public sealed partial class SaveStore
{
    // One writer over one buffer for every file this store writes: the store is used from one thread.
    private readonly ArrayBufferWriter<byte> encoded = new(4096);
    private Utf8JsonWriter? encoder;

    // Bytes read back to see whether a file is still as last seen; grown as needed, never shrunk.
    private byte[] readBuffer = [];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = ValueOptions.Encoder,
        Indented = ValueOptions.WriteIndented,
        IndentCharacter = ValueOptions.IndentCharacter,
        IndentSize = ValueOptions.IndentSize,
        NewLine = ValueOptions.NewLine,
        MaxDepth = ValueOptions.MaxDepth,
    };

    /// <summary>
    /// The file's contents as one JSON object with the pending values in place, the same bytes the serializer gives
    /// for the root, written into the reused buffer. Each pending value is then noted as where it stands in them.
    /// </summary>
    private ReadOnlySpan<byte> Encode(CachedFile cached)
    {
        encoded.ResetWrittenCount();
        var writer = encoder ??= new Utf8JsonWriter(encoded, WriterOptions);
        writer.Reset(encoded);
        writer.WriteStartObject();
        foreach (var (key, node) in cached.Root)
        {
            writer.WritePropertyName(key);
            if (cached.PendingOf(key) is { } pending)
            {
                var start = writer.BytesCommitted + writer.BytesPending;
                pending.WriteTo(writer, cached);
                pending.WrittenAt((int)start, (int)(writer.BytesCommitted + writer.BytesPending - start));
            }
            else if (node is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                node.WriteTo(writer, ValueOptions);
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        return encoded.WrittenSpan;
    }

    /// <summary>The pending values are on disk now: later writes copy them from there.</summary>
    private static void Written(CachedFile cached)
    {
        if (cached.Pending is not { Count: > 0 } pending) return;
        foreach (var value in pending.Values) value.Written();
    }

    /// <summary>Turns the pending values into nodes of the root, as a save did before it was written.</summary>
    private static void Materialize(CachedFile cached)
    {
        if (cached.Pending is not { Count: > 0 } pending) return;
        foreach (var (key, value) in pending) cached.Root[key] = value.ToNode(cached);
        pending.Clear();
    }

    /// <summary>A value saved under a key: waiting for the write, or written and standing in the bytes on disk.</summary>
    private abstract class PendingValue
    {
        // Where the value stands in the bytes on disk; -1 until a write of it succeeded.
        private int offset = -1;
        private int length;
        // Where the write under way put it, kept only once that write is on disk.
        private int nextOffset;
        private int nextLength;

        public void WrittenAt(int start, int count) => (nextOffset, nextLength) = (start, count);

        public void Written() => (offset, length) = (nextOffset, nextLength);

        public void WriteTo(Utf8JsonWriter writer, CachedFile cached)
        {
            if (offset < 0) Encode(writer);
            else writer.WriteRawValue(cached.DiskBytes.Slice(offset, length), skipInputValidation: true);
        }

        public JsonNode? ToNode(CachedFile cached) =>
            offset < 0 ? Node() : JsonNode.Parse(cached.DiskBytes.Slice(offset, length), documentOptions: DocumentOptions);

        public abstract void Encode(Utf8JsonWriter writer);

        protected abstract JsonNode? Node();
    }

    private sealed class PendingValue<T>(T value) : PendingValue
    {
        public override void Encode(Utf8JsonWriter writer) => JsonSerializer.Serialize(writer, value, ValueOptions);

        protected override JsonNode? Node() => JsonSerializer.SerializeToNode(value, ValueOptions);
    }
}
