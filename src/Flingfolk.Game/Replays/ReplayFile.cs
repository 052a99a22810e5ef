/*
 * Turns a recorded replay into JSON and back, treating the reading side as a gate. Encode packs
 * the tape's frame times into base64 and writes draws and taps as arrays. On the way back, the
 * byte overload of Decode checks size, encoding and JSON shape, then hands the inner node to the
 * node overload, which runs DecodeChecked. The small typed readers there throw a private exception
 * naming the JSON path, and Decode turns it into a null result plus the problem text. Field names,
 * units and the one-based level number have to stay matched between the two directions. No state
 * is kept between calls.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Replays;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Replays;

/// <summary>
/// A replay as JSON: <c>{ "replay": { "version": 1, "level": N, ... } }</c>. A replay file comes from outside, so
/// every field is checked for its kind and range before any of it is used; what is wrong is said in words, never
/// thrown.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// The decoder accepts exactly this number, so raising it makes files written with the earlier
    /// number unreadable unless DecodeChecked learns to take both.
    /// </summary>
    public const int Version = 1;

    /// <summary>The key the replay sits under in its file.</summary>
    public const string Key = "replay";

    /// <summary>The largest replay file read, bytes (the save store's limit).</summary>
    public const int MaxBytes = Engine.Save.SaveStore.MaxFileBytes;

    /// <summary>
    /// Shared by contentHash and the digests under contentFiles, counted in hex characters.
    /// </summary>
    private const int HashLength = 64;
    private const int MaxTemplateLength = 256;
    private const int MaxThrows = 1000;
    private const double MaxFlightSeconds = 24 * 3600;

    /// <summary>The longest a frame may count for on a tape, seconds (the game clamps longer stalls well below it).</summary>
    public const float MaxFrameSeconds = 1f;

    public static JsonObject Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var tape = replay.Tape;
        // Four bytes for each frame: 60 frames make 240 bytes, which become 320 base64 characters.
        var frames = new byte[tape.FrameCount * sizeof(float)];
        // The byte order is fixed here rather than taken from the machine, because Frames reads
        // little-endian wherever the file is opened.
        for (var i = 0; i < tape.FrameCount; i++) BinaryPrimitives.WriteSingleLittleEndian(frames.AsSpan(i * sizeof(float)), tape.FrameSeconds[i]);
        var draws = new JsonArray();
        foreach (var draw in tape.Draws) draws.Add(draw);
        var taps = new JsonArray();
        // A tap is split over two parallel lists, so index i must mean the same tap in both; the
        // file joins them as [frame, value].
        for (var i = 0; i < tape.MarkFrames.Count; i++) taps.Add(new JsonArray(tape.MarkFrames[i], tape.MarkValues[i]));
        // DecodeChecked looks these names up as literal strings, so a renamed key has to change in
        // both places. The level is stored counting from 1 and the decoder subtracts 1 again:
        // index 0 is written as 1.
        var file = new JsonObject
        {
            ["version"] = Version,
            ["level"] = replay.LevelIndex + 1,
            ["template"] = replay.LevelTemplate,
            ["contentHash"] = replay.ContentHash,
            ["result"] = new JsonObject
            {
                ["won"] = replay.Result.Won,
                ["stars"] = replay.Result.Stars,
                ["throws"] = replay.Result.Throws,
                ["flight"] = replay.Result.FlightSeconds,
            },
            ["startBacklog"] = tape.StartBacklog,
            ["frameCount"] = tape.FrameCount,
            ["frames"] = Convert.ToBase64String(frames),
            ["draws"] = draws,
            ["taps"] = taps,
        };
        // Left out altogether when there is no seed. The decoder tests for the key's presence, and
        // a null written here would be refused as not being a whole number.
        if (replay.Seed is { } seed) file["seed"] = seed;
        if (replay.ContentFiles is { } files)
        {
            var listed = new JsonObject();
            // Ordinal order makes the output independent of how the collection happens to
            // enumerate and of the current culture.
            foreach (var (name, digest) in files.OrderBy(f => f.Key, StringComparer.Ordinal)) listed[name] = digest;
            file["contentFiles"] = listed;
        }
        return file;
    }

    /// <summary>The whole file: the replay under <see cref="Key"/>.</summary>
    public static JsonObject EncodeFile(Replay replay) => new() { [Key] = Encode(replay) };

    /// <summary>Reads a whole file's bytes; null and a reason when they are not a replay this game can use.</summary>
    public static Replay? Decode(ReadOnlySpan<byte> bytes, int levelCount, out string problem)
    {
        // Checked before anything is parsed, so an oversized input costs no parsing work.
        if (bytes.Length > MaxBytes)
        {
            problem = $"it is larger than {MaxBytes / (1 << 20)} MiB";
            return null;
        }
        // The parser turns bad bytes into an exception only when a string is first read, long after this.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = "it is not valid UTF-8 text";
            return null;
        }
        JsonNode? root;
        try
        {
            // A repeated property is refused instead of one of its values being picked. A genuine
            // file nests four deep (file, replay, taps, pair), so a depth of 16 leaves ample room
            // while bounding hostile nesting.
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 16 });
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return null;
        }
        try
        {
            // A file that is just the JSON word null parses to a null root and is refused here. A
            // null under the key itself gets through and is refused by the next overload.
            if (root is not JsonObject file || !file.TryGetPropertyValue(Key, out var inner))
            {
                problem = $"it is not a replay file (expected a JSON object with \"{Key}\")";
                return null;
            }
            return Decode(inner, levelCount, out problem);
        }
        catch (InvalidOperationException e)
        {
            // A name or string holding a lone surrogate escape cannot be turned into text.
            problem = $"it holds text that is not valid ({e.Message})";
            return null;
        }
    }

    /// <summary>Reads the replay object; null and a reason when it is not a replay this game can use.</summary>
    public static Replay? Decode(JsonNode? node, int levelCount, out string problem)
    {
        try
        {
            var replay = DecodeChecked(node, levelCount);
            // An empty problem goes with a non-null replay; callers can test either.
            problem = "";
            return replay;
        }
        catch (ReplayFormatException e)
        {
            problem = e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            problem = $"it holds text that is not valid ({e.Message})";
            return null;
        }
    }

    private static Replay DecodeChecked(JsonNode? node, int levelCount)
    {
        if (node is not JsonObject replay) throw Bad("$.replay", "expected an object");
        // The full range of long is allowed so that an unsupported version reaches the next check
        // and is named in its message, not reported as out of range.
        var version = Integer(replay, "version", long.MinValue, long.MaxValue);
        if (version != Version) throw new ReplayFormatException($"it is of version {version}, and this game reads version {Version} only");
        // With an empty catalogue the upper bound would be 0, below the lower one; Math.Max keeps
        // the range sensible, and the next line then gives the real reason.
        var level = (int)Integer(replay, "level", 1, Math.Max(1, levelCount));
        if (levelCount < 1) throw Bad("$.replay.level", "a level of the catalogue, which is empty");
        var template = Text(replay, "template", MaxTemplateLength);
        var hash = Text(replay, "contentHash", HashLength);
        if (hash.Length != HashLength || !hash.All(Uri.IsHexDigit)) throw Bad("$.replay.contentHash", $"{HashLength} hex digits");

        if (replay["result"] is not JsonObject result) throw Bad("$.replay.result", "an object");
        // Arguments are evaluated in order, so the first bad field is the one reported.
        var outcome = new ReplayResult(
            Flag(result, "won", "$.replay.result"),
            (int)Integer(result, "stars", 0, StarsPanel.MaxStars, "$.replay.result"),
            (int)Integer(result, "throws", 1, MaxThrows, "$.replay.result"),
            Number(result, "flight", 0, MaxFlightSeconds, "$.replay.result"));

        var backlog = Number(replay, "startBacklog", 0, 1);
        // Read before the frames and taps, since both are checked against it.
        var frameCount = (int)Integer(replay, "frameCount", 1, ReplayDeck.MaxFrames);
        // The limit follows from base64 turning 3 bytes into 4 characters, rounded up, with 4
        // characters to spare. For 2 frames the same sum gives (8 + 2) / 3 * 4 + 4 = 16, where 12
        // are needed.
        var frames = Frames(Text(replay, "frames", (ReplayDeck.MaxFrames * sizeof(float) + 2) / 3 * 4 + 4), frameCount);
        var draws = Draws(replay["draws"]);
        var (tapFrames, tapValues) = Taps(replay["taps"], frameCount);
        if (outcome.Throws > tapFrames.Length) throw Bad("$.replay.taps", $"at least one tap per throw ({outcome.Throws})");
        // Informative only (the draws are on the tape), and absent from replays that predate it.
        int? seed = replay.ContainsKey("seed") ? (int)Integer(replay, "seed", 0, int.MaxValue) : null;
        // The optional keys may be missing, but one that is present must be valid: an explicit
        // null is refused, not read as absent.
        return new Replay(level - 1, template, hash, outcome, new ReplayTape(backlog, frames, draws, tapFrames, tapValues), seed)
        {
            ContentFiles = replay.ContainsKey("contentFiles") ? ContentFiles(replay["contentFiles"]) : null,
        };
    }

    /// <summary>The files the level read and their digests: only named in a refusal, never opened.</summary>
    private static Dictionary<string, string> ContentFiles(JsonNode? node)
    {
        const string at = "$.replay.contentFiles";
        if (node is not JsonObject files) throw Bad(at, "an object of file names and digests");
        // Counted before the dictionary is filled, so a huge list is turned away early.
        if (files.Count > Engine.Content.ContentManifest.MaxFiles) throw Bad(at, $"at most {Engine.Content.ContentManifest.MaxFiles} files");
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in files)
        {
            // The name limit comes to 256 + 32 = 288 characters, and control characters are barred
            // because names are later shown in messages.
            if (name.Length is 0 or > MaxTemplateLength + 32 || name.Any(char.IsControl)) throw Bad(at, $"file names of 1 to {MaxTemplateLength + 32} printable characters");
            if (value is not JsonValue digestValue || !digestValue.TryGetValue<string>(out var digest) || digest.Length != HashLength || !digest.All(Uri.IsHexDigit))
                throw Bad($"{at}[\"{name}\"]", $"{HashLength} hex digits");
            read[name] = digest;
        }
        return read;
    }

    private static float[] Frames(string text, int frameCount)
    {
        // The buffer is exactly the promised size, and frameCount has already been capped. Text
        // decoding to more bytes fails the conversion, and text decoding to fewer leaves written
        // short, so both mismatches are caught.
        var bytes = new byte[frameCount * sizeof(float)];
        if (!Convert.TryFromBase64String(text, bytes, out var written) || written != bytes.Length)
            throw Bad("$.replay.frames", $"the base64 of {frameCount} little-endian 32-bit frame times, as frameCount says");
        var frames = new float[frameCount];
        for (var i = 0; i < frameCount; i++)
        {
            var seconds = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * sizeof(float)));
            // Written as a negated range because NaN fails both comparisons; testing for below 0
            // or above the maximum would let it in.
            if (!(seconds >= 0 && seconds <= MaxFrameSeconds)) throw Bad("$.replay.frames", $"frame times from 0 to {MaxFrameSeconds} s, found {seconds} at frame {i}");
            frames[i] = seconds;
        }
        return frames;
    }

    private static long[] Draws(JsonNode? node)
    {
        if (node is not JsonArray array) throw Bad("$.replay.draws", "an array of whole numbers");
        // The cap comes before the array is allocated from the count.
        if (array.Count > ReplayDeck.MaxDraws) throw Bad("$.replay.draws", $"at most {ReplayDeck.MaxDraws} numbers");
        var draws = new long[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (!TryLong(array[i], out draws[i])) throw Bad($"$.replay.draws[{i}]", "a whole number");
        }
        return draws;
    }

    private static (int[] Frames, float[] Values) Taps(JsonNode? node, int frameCount)
    {
        if (node is not JsonArray array) throw Bad("$.replay.taps", "an array of [frame, meter] pairs");
        if (array.Count > ReplayDeck.MaxMarks) throw Bad("$.replay.taps", $"at most {ReplayDeck.MaxMarks} taps");
        var frames = new int[array.Count];
        var values = new float[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            var at = $"$.replay.taps[{i}]";
            if (array[i] is not JsonArray { Count: 2 } pair || !TryLong(pair[0], out var frame) || !TryDouble(pair[1], out var value))
                throw Bad(at, "a pair [frame, meter]");
            // Tap frames may repeat but not go back: with frameCount 10, frames 3, 3, 9 pass,
            // while 3, 2 is refused. The comparison is done on the long, which makes the later
            // cast to int lossless.
            if (frame < (i == 0 ? 0 : frames[i - 1]) || frame >= frameCount) throw Bad(at, $"a frame from the previous tap's to {frameCount - 1}, found {frame}");
            if (!(value >= 0 && value <= 1)) throw Bad(at, $"a meter reading from 0 to 1, found {value}");
            frames[i] = (int)frame;
            values[i] = (float)value;
        }
        return (frames, values);
    }

    private static long Integer(JsonObject holder, string name, long least, long most, string at = "$.replay")
    {
        // A missing property reads as a null node, so it is refused with the same words as one of
        // the wrong kind.
        if (!TryLong(holder[name], out var value)) throw Bad($"{at}.{name}", "a whole number");
        // Both bounds are inclusive. Callers that cast the result to int depend on passing bounds
        // that fit one.
        if (value < least || value > most) throw Bad($"{at}.{name}", $"from {least} to {most}, found {value}");
        return value;
    }

    private static double Number(JsonObject holder, string name, double least, double most, string at = "$.replay")
    {
        if (!TryDouble(holder[name], out var value)) throw Bad($"{at}.{name}", "a number");
        if (!(value >= least && value <= most)) throw Bad($"{at}.{name}", $"from {least} to {most}, found {value}");
        return value;
    }

    private static bool Flag(JsonObject holder, string name, string at)
    {
        // Only the JSON literals count; the string "true" or the number 1 is refused.
        if (holder[name] is JsonValue value && value.TryGetValue<bool>(out var flag)) return flag;
        throw Bad($"{at}.{name}", "true or false");
    }

    private static string Text(JsonObject holder, string name, int maxLength)
    {
        if (holder[name] is not JsonValue value || !value.TryGetValue<string>(out var text)) throw Bad($"$.replay.{name}", "a string");
        // Empty text is refused too, so template, hash and frames are known to be non-empty
        // afterwards.
        if (text.Length == 0 || text.Length > maxLength) throw Bad($"$.replay.{name}", $"1 to {maxLength} characters");
        return text;
    }

    /// <summary>
    /// Reads a whole number however it is spelled: 3 is taken directly, 3.0 goes through double and
    /// comes out as 3, and 3.5 fails because its floor is 3.
    /// </summary>
    private static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        // Checking the kind first keeps a quoted number such as "3" from counting as one.
        if (node is not JsonValue json || json.GetValueKind() != JsonValueKind.Number) return false;
        if (json.TryGetValue(out value)) return true;
        // A number written with a fraction or exponent that is still whole.
        return json.TryGetValue<double>(out var real) && real == Math.Floor(real) && real is >= long.MinValue and <= long.MaxValue && (value = (long)real) == real;
    }

    private static bool TryDouble(JsonNode? node, out double value)
    {
        value = 0;
        // A literal too large for a double, such as 1e999, can parse as infinity, hence the finite
        // check.
        return node is JsonValue json && json.GetValueKind() == JsonValueKind.Number && json.TryGetValue(out value) && double.IsFinite(value);
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, so the compiler can see that the
    /// code after a failed check is not reached.
    /// </summary>
    private static ReplayFormatException Bad(string at, string expected) => new($"{at}: expected {expected}");

    /// <summary>
    /// Private so that it stays an internal signal: the node overload of Decode catches it and
    /// passes its message on as the problem.
    /// </summary>
    private sealed class ReplayFormatException(string message) : Exception(message);
}
