/*
 * Saves the same replay twice through one SaveStore, once as the JSON tree from ReplayFile.Encode
 * and once as a ReplayDocument, and compares the files byte for byte. It then adds a second key to
 * both, compares again, and decodes the direct file to show that it still reads back. The replays
 * from Make cover extreme numbers, names that need escaping, and long lists.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Replays;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Replays;

namespace Flingfolk.Game.Tests.Replays;

/// <summary>A best replay is written straight from the replay: its file must be the one its JSON tree gave, byte for byte.</summary>
public sealed class ReplayDocumentTests : IDisposable
{
    /// <summary>
    /// The random name gives every test case a folder of its own, so cases cannot meet each other's
    /// files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flingfolk-replay-doc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if a test failed before its first save, and deleting a missing
        // one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string> Replays => ["plain", "seeded with files", "long"];

    private static Replay Make(string kind) => kind switch
    {
        "plain" => new(2, "Levels/Level03", new string('a', 64), new ReplayResult(true, 2, 1, 1.25),
            new ReplayTape(0.0125, [1 / 60f, 0.02f, 0.015f, 0.1f], [3, -4, long.MaxValue, long.MinValue], [1, 1], [0.5f, 0.25f])),
        // Names that need escaping and sort differently by culture than by ordinal.
        "seeded with files" => new(0, "Levels/Zoë \"1\"", new string('b', 64), new ReplayResult(false, 0, 3, 0.1),
            new ReplayTape(0, [0.3f], [], [0, 0, 0], [0, 1, 1 / 3f]), Seed: 17)
        {
            ContentFiles = new Dictionary<string, string> { ["b.json"] = new string('1', 64), ["B.json"] = new string('2', 64), ["a/ä.json"] = new string('3', 64) },
        },
        _ => new(23, "Levels/Level24", new string('c', 64), new ReplayResult(true, 3, 2, 12.345678),
            new ReplayTape(0.019999, [.. Enumerable.Range(0, 2000).Select(i => i % 7 / 60f)], [.. Enumerable.Range(0, 3000).Select(i => (long)i * 2654435761L)], [10, 900], [0.123456f, 0.987654f])),
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void The_written_file_is_the_one_the_json_tree_gives(string kind)
    {
        var replay = Make(kind);
        // Both saves share one manual clock that stays put, so passing time cannot make the files
        // differ.
        var store = new SaveStore(folder, new Log(new MemoryLogSink()), new ManualSystemClock(new DateTime(2027, 1, 2)));
        store.Save("tree", ReplayFile.Key, ReplayFile.Encode(replay));
        store.Save("direct", ReplayFile.Key, new ReplayDocument(replay));
        Assert.Equal(File.ReadAllBytes(store.PathOf("tree")), File.ReadAllBytes(store.PathOf("direct")));

        // A later write of another key copies the replay as it was written.
        store.Save("tree", "other", 1);
        store.Save("direct", "other", 1);
        Assert.Equal(File.ReadAllBytes(store.PathOf("tree")), File.ReadAllBytes(store.PathOf("direct")));
        // The 24 has to admit the highest level used here, 23 in the long replay.
        var back = ReplayFile.Decode(File.ReadAllBytes(store.PathOf("direct")), 24, out var problem);
        Assert.True(back is not null, problem);
        // Draws are compared as whole numbers. long.MaxValue would not survive a detour through a
        // double, which rounds it up to 9223372036854775808.
        Assert.Equal(replay.Tape.Draws, back.Tape.Draws);
    }
}
