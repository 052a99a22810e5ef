using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Flingfolk.Game.Replays;

/// <summary>
/// A replay as the save store writes it: the very JSON of <see cref="ReplayFile.Encode"/>, written straight into the
/// store's writer with no node tree and no copy of the frames as text, so keeping a best replay allocates next to
/// nothing. Only written; a replay is read through <see cref="ReplayFile.Decode(ReadOnlySpan{byte}, int, out string)"/>.
/// </summary>
[JsonConverter(typeof(Writer))]
public sealed class ReplayDocument(Replay replay)
{
    public Replay Replay { get; } = replay ?? throw new ArgumentNullException(nameof(replay));

    /// <summary>Writes the replay object, key for key and number for number as <see cref="ReplayFile.Encode"/> builds it.</summary>
    public static void Write(Utf8JsonWriter writer, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(replay);
        var tape = replay.Tape;
        writer.WriteStartObject();
        writer.WriteNumber("version", ReplayFile.Version);
        writer.WriteNumber("level", replay.LevelIndex + 1);
        writer.WriteString("template", replay.LevelTemplate);
        writer.WriteString("contentHash", replay.ContentHash);
        writer.WriteStartObject("result");
        writer.WriteBoolean("won", replay.Result.Won);
        writer.WriteNumber("stars", replay.Result.Stars);
        writer.WriteNumber("throws", replay.Result.Throws);
        writer.WriteNumber("flight", replay.Result.FlightSeconds);
        writer.WriteEndObject();
        writer.WriteNumber("startBacklog", tape.StartBacklog);
        writer.WriteNumber("frameCount", tape.FrameCount);
        WriteFrames(writer, tape.FrameSeconds);
        writer.WriteStartArray("draws");
        var draws = tape.Draws;
        for (var i = 0; i < draws.Count; i++) writer.WriteNumberValue(draws[i]);
        writer.WriteEndArray();
        writer.WriteStartArray("taps");
        for (var i = 0; i < tape.MarkFrames.Count; i++)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(tape.MarkFrames[i]);
            writer.WriteNumberValue(tape.MarkValues[i]);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        if (replay.Seed is { } seed) writer.WriteNumber("seed", seed);
        if (replay.ContentFiles is { } files) WriteContentFiles(writer, files);
        writer.WriteEndObject();
    }

    private static void WriteFrames(Utf8JsonWriter writer, IReadOnlyList<float> seconds)
    {
        // A tape's own array is already the little-endian bytes on such a machine: written as it is.
        if (BitConverter.IsLittleEndian && seconds is float[] own)
        {
            writer.WriteBase64String("frames", MemoryMarshal.AsBytes(own.AsSpan()));
            return;
        }

        var length = seconds.Count * sizeof(float);
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        try
        {
            for (var i = 0; i < seconds.Count; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * sizeof(float)), seconds[i]);
            writer.WriteBase64String("frames", bytes.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static void WriteContentFiles(Utf8JsonWriter writer, IReadOnlyDictionary<string, string> files)
    {
        // In name order, as the decoder's refusal lists them; sorted in a rented array rather than a query.
        var names = ArrayPool<string>.Shared.Rent(Math.Max(1, files.Count));
        try
        {
            var count = 0;
            foreach (var name in files.Keys) names[count++] = name;
            Array.Sort(names, 0, count, StringComparer.Ordinal);
            writer.WriteStartObject("contentFiles");
            for (var i = 0; i < count; i++) writer.WriteString(names[i], files[names[i]]);
            writer.WriteEndObject();
        }
        finally
        {
            ArrayPool<string>.Shared.Return(names, clearArray: true);
        }
    }

    /// <summary>
    /// Rents and returns now, on the calling thread, the scratch a replay of <paramref name="contentFiles"/> files
    /// will rent when written, so the first write in a process does not grow the pool in its frame.
    /// </summary>
    public static void Prepare(int contentFiles) => ArrayPool<string>.Shared.Return(ArrayPool<string>.Shared.Rent(Math.Max(1, contentFiles)));

    private sealed class Writer : JsonConverter<ReplayDocument>
    {
        public override ReplayDocument Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("A replay is read with ReplayFile.Decode, which checks every field.");

        public override void Write(Utf8JsonWriter writer, ReplayDocument value, JsonSerializerOptions options) => ReplayDocument.Write(writer, value.Replay);
    }
}
