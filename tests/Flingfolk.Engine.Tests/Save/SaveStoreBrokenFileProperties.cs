/*
 * Generates damaged save files and odd records with FsCheck and feeds them to a real SaveStore in
 * a new temporary folder per case. One property runs loads, a key check and a save over a whole
 * damaged file, then compares the log with the copies set aside. The other builds a well-formed
 * file whose array mixes good and odd records, and checks that the good ones keep their values and
 * positions.
 */
using System.Text;
using System.Text.Json.Nodes;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Save;

/// <summary>
/// Broken save files of every kind we could think of: whatever is read, nothing throws or hangs, a damaged file is
/// kept aside byte for byte, and what was good in it is still served.
/// </summary>
public sealed class SaveStoreBrokenFileProperties
{
    private const string Levels = "LevelsData";

    /// <summary>
    /// The generators below break this text by replacing exact pieces of it, such as "NAME" and
    /// "Zoë". If a piece is reworded here and not there, the replacement does nothing and the case
    /// quietly tests an intact file.
    /// </summary>
    private static readonly string RealFile = """
        {
          "LAST_UNLOCKED_LEVEL": 2,
          "LEVELS_DATA": [
            { "levelID": 0, "stars": 3 },
            { "levelID": 1, "stars": 1 },
            { "levelID": 2, "stars": 0 }
          ],
          "LAST_SESSION_DATE_TIME": "2026-12-23T15:30:05",
          "NAME": "Zoë"
        }
        """;

    private static readonly byte[] RealBytes = Encoding.UTF8.GetBytes(RealFile);

    private static readonly byte[][] BadUtf8 = [[0x80], [0xC0, 0x80], [0xFF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82]];

    /// <summary>
    /// These are escapes spelled out in the JSON text, so the file remains valid UTF-8 and the
    /// trouble appears only when the string is decoded.
    /// </summary>
    private static readonly string[] LoneSurrogates = ["\\ud800", "\\udfff", "\\ud800\\u0041", "\\udc00\\ud800"];

    /// <summary>
    /// Several sit just past a limit: 2147483648 is one more than the largest int, and -2147483649
    /// one less than the smallest. The bare NaN is not JSON at all, so it breaks the whole file and
    /// not just one value.
    /// </summary>
    private static readonly string[] OddValues =
    [
        "1e400", "-1e400", "99999999999999999999", "2147483648", "-2147483649", "1.5", "NaN", "\"NaN\"", "true", "null",
        "\"\"", "[]", "{}", "[[[]]]", "\"2026-13-45\"", "{ \"levelID\": 1 }", "[1, \"x\", null, { \"stars\": {} }]",
    ];

    /// <summary>
    /// Picks one family of damage per case. The result need not be unreadable: a replaced digit can
    /// leave valid JSON, so the property has to accept a silent load as well. Cutting at 0 gives an
    /// empty file, and the full length is never chosen. Replacements hit every occurrence, so the
    /// key "2" also changes digits inside the date.
    /// </summary>
    private static Gen<byte[]> BrokenFiles() => Gen.OneOf(
        // Random bytes.
        Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b)),
        // A real file cut short.
        Gen.Choose(0, RealBytes.Length - 1).Select(n => RealBytes[..n]),
        // Bad UTF-8 inside a string.
        from bad in Gen.Elements(BadUtf8)
        from at in Gen.Elements(IndexesInStrings())
        select (byte[])[.. RealBytes[..at], .. bad, .. RealBytes[at..]],
        // A lone surrogate escape in a value or a key.
        from escape in Gen.Elements(LoneSurrogates)
        from inKey in Gen.Elements(true, false)
        select Encoding.UTF8.GetBytes(inKey ? RealFile.Replace("\"NAME\"", $"\"NA{escape}ME\"", StringComparison.Ordinal) : RealFile.Replace("Zoë", escape, StringComparison.Ordinal)),
        // Deep nesting, in a value or as the whole file.
        from depth in Gen.Choose(1, 5000)
        from whole in Gen.Elements(true, false)
        select Encoding.UTF8.GetBytes(whole
            ? new string('[', depth) + new string(']', depth)
            : RealFile.Replace("\"Zoë\"", new string('[', depth) + "1" + new string(']', depth), StringComparison.Ordinal)),
        // Values of the wrong kind or absurd size, and records of the wrong shape.
        from key in Gen.Elements("2", "3", "1, \"stars\": 1 }", "\"2026-12-23T15:30:05\"")
        from value in Gen.Elements(OddValues)
        select Encoding.UTF8.GetBytes(RealFile.Replace(key, value, StringComparison.Ordinal)));

    private static int[] IndexesInStrings()
    {
        // Collects the positions before which a byte can be inserted and still fall inside a
        // string. Toggling at each quote is enough because the real file has no escaped quotes;
        // "NAME" yields four positions, one for each letter.
        var result = new List<int>();
        var inString = false;
        for (var i = 0; i < RealBytes.Length; i++)
        {
            if (RealBytes[i] == (byte)'"') inString = !inString;
            else if (inString) result.Add(i);
        }

        return [.. result];
    }

    [Property(MaxTest = 300)]
    public Property Broken_files_never_throw_never_hang_and_are_kept_aside_byte_for_byte() =>
        Prop.ForAll(BrokenFiles().ToArbitrary(), bytes =>
        {
            // A folder per case keeps copies set aside by one case out of the count of the next.
            using var temp = new TempDirectory();
            var sink = new MemoryLogSink();
            var store = new SaveStore(temp.Path, new Log(sink), new ManualSystemClock(new DateTime(2026, 12, 23, 15, 0, 0)));
            var path = store.PathOf(Levels);
            File.WriteAllBytes(path, bytes);

            // Runs on another thread so that a hang becomes a failed assertion after 20 seconds.
            // An exception thrown by the store comes out of the wait and fails the case too.
            var reading = Task.Run(() =>
            {
                store.Load(Levels, "LAST_UNLOCKED_LEVEL", 0);
                store.LoadEach<LevelPlayerData>(Levels, "LEVELS_DATA");
                store.Load<List<LevelPlayerData>>(Levels, "LEVELS_DATA");
                store.Load(Levels, "LAST_SESSION_DATE_TIME", DateTime.MinValue);
                store.Load<string>(Levels, "NAME");
                store.HasKey(Levels, "NAME");
                // Saving last means a readable file must exist afterwards even if the damaged one
                // was moved away, which the parse below relies on.
                store.Save(Levels, "LAST_UNLOCKED_LEVEL", 1);
            });
            Assert.True(reading.Wait(TimeSpan.FromSeconds(20)), "the store hung");

            Assert.Null(store.UnsavedReason);
            Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllBytes(path)));
            var asides = Directory.GetFiles(temp.Path, Levels + ".json.corrupt-*");
            Assert.True(asides.Length <= 1, "one file, one copy");
            // Warning and copy go together: one warning with one identical copy, or neither.
            if (sink.Entries.Count > 0)
            {
                // A warning always means the player's file was kept as it was.
                Assert.Single(sink.Entries);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(asides)));
            }
            else
            {
                Assert.Empty(asides);
            }
        });

    // Odd but well-formed JSON, so the file itself still parses.
    private static readonly string[] OddJson = [.. OddValues.Where(v => v != "NaN")];

    /// <summary>
    /// Gives a good record, a record with an odd star value, or an odd value in place of the
    /// record. The index serves as levelID, so records differ by position.
    /// </summary>
    private static Gen<string> Record(int index) => Gen.OneOf(
        Gen.Choose(0, 3).Select(stars => $$"""{ "levelID": {{index}}, "stars": {{stars}} }"""),
        Gen.Elements(OddJson).Select(odd => $$"""{ "levelID": {{index}}, "stars": {{odd}} }"""),
        Gen.Elements(OddJson));

    [Property(MaxTest = 200)]
    public Property A_record_of_the_wrong_shape_drops_only_itself() =>
        Prop.ForAll(Gen.Choose(1, 12).SelectMany(n => Gen.CollectToArray(Enumerable.Range(0, n).Select(Record))).ToArbitrary(), records =>
        {
            using var temp = new TempDirectory();
            var sink = new MemoryLogSink();
            var store = new SaveStore(temp.Path, new Log(sink), new ManualSystemClock(new DateTime(2026, 12, 23, 15, 0, 0)));
            // The level number stands after the array, so it is found only if reading gets past
            // the odd records.
            File.WriteAllText(store.PathOf(Levels), $$"""{ "LEVELS_DATA": [{{string.Join(", ", records)}}], "LAST_UNLOCKED_LEVEL": 4 }""");

            var loaded = store.LoadEach<LevelPlayerData>(Levels, "LEVELS_DATA");

            Assert.NotNull(loaded);
            // A dropped record still takes up its place in the list, which is why the loop can
            // compare by index.
            Assert.Equal(records.Length, loaded.Count);
            for (var i = 0; i < records.Length; i++)
            {
                var expected = ExpectedStars(records[i]);
                // Records without a whole number of stars are left unchecked here; the property
                // promises only that their neighbours survive.
                if (expected is { } stars) Assert.Equal(stars, loaded[i]?.stars);
            }

            Assert.Equal(4, store.Load(Levels, "LAST_UNLOCKED_LEVEL", 0));
            Assert.True(sink.Entries.Count <= 1);
        });

    /// <summary>The stars a well-formed record holds; null for any other.</summary>
    private static int? ExpectedStars(string record)
    {
        var node = JsonNode.Parse(record, documentOptions: new() { AllowTrailingCommas = true });
        // A value such as 1.5 or "NaN" fails the int conversion, and a bare array or number is not
        // an object, so both end in null.
        if (node is JsonObject o && o["stars"] is JsonValue v && v.TryGetValue<int>(out var stars) && o["levelID"] is JsonValue)
        {
            return stars;
        }

        return null;
    }
}
