/*
 * Turns one hand-made replay into JSON, reads it back, and checks what ReplayFile.Decode accepts
 * and refuses. Sample is the shared starting point: the first test sends it through unharmed, and
 * the damage test encodes it anew for each row and spoils a single field. Decode reports failure
 * by returning null and filling its out parameter, so the refusal tests check both the null and
 * some words of the message. The second argument, 9, is the number of levels a replay may name.
 * The last theory stands apart and pins the order in which ReplayResult.Beats compares two
 * results.
 */
using System.Text;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Replays;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Replays;

/// <summary>A replay file is outside input: every field is checked before use, and what is wrong is said, never thrown.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// The values are picked to catch loss on the way: 1/60 has no exact binary form, long.MaxValue
    /// is beyond what a double holds exactly, and both marks share frame 1, so equal frame numbers
    /// must be accepted.
    /// </summary>
    private static readonly Replay Sample = new(2, "Levels/Level03", new string('a', 64), new ReplayResult(true, 2, 1, 1.25),
        new ReplayTape(0.0125, [1 / 60f, 0.02f, 0.015f, 0.1f], [3, -4, long.MaxValue], [1, 1], [0.5f, 0.25f]));

    [Fact]
    public void A_replay_comes_back_from_its_file_exactly()
    {
        // Going through real UTF-8 text puts the writing and parsing of numbers under test, not
        // just the node tree.
        var bytes = Encoding.UTF8.GetBytes(ReplayFile.EncodeFile(Sample).ToJsonString());
        var back = ReplayFile.Decode(bytes, 9, out var problem)!;
        Assert.True(back is not null, problem);
        Assert.Equal((Sample.LevelIndex, Sample.LevelTemplate, Sample.ContentHash, Sample.Result), (back.LevelIndex, back.LevelTemplate, back.ContentHash, back.Result));
        Assert.Equal(Sample.Tape.StartBacklog, back.Tape.StartBacklog);
        Assert.Equal(Sample.Tape.FrameSeconds, back.Tape.FrameSeconds);
        Assert.Equal(Sample.Tape.Draws, back.Tape.Draws);
        Assert.Equal(Sample.Tape.MarkFrames, back.Tape.MarkFrames);
        Assert.Equal(Sample.Tape.MarkValues, back.Tape.MarkValues);
    }

    /// <summary>
    /// Several rows lean on Sample or on the level count: level 10 is one past the 9 levels Decode
    /// is told of, and a tap at frame 4 is outside a tape of four frames, numbered 0 to 3.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        // field (JSON path below "replay"), new value as JSON ("-" removes it), words the refusal must hold
        { "version", "2", "version 2" },
        { "version", "\"1\"", "$.replay.version" },
        { "level", "0", "$.replay.level" },
        { "level", "10", "from 1 to 9" },
        { "contentHash", "\"xyz\"", "$.replay.contentHash" },
        { "template", "-", "$.replay.template" },
        { "result", "[]", "$.replay.result" },
        { "result.stars", "4", "$.replay.result.stars" },
        { "result.throws", "0", "$.replay.result.throws" },
        { "result.won", "1", "$.replay.result.won" },
        { "startBacklog", "-0.5", "$.replay.startBacklog" },
        { "frameCount", "5", "frameCount" },
        { "frameCount", "0", "$.replay.frameCount" },
        { "frames", "\"not base64!\"", "$.replay.frames" },
        { "frames", "\"AADAfw==\"", "$.replay.frames" },
        { "draws", "[1.5]", "$.replay.draws[0]" },
        { "taps", "[[4, 0.5]]", "$.replay.taps[0]" },
        { "taps", "[[1, 2]]", "meter reading" },
        { "taps", "[[2, 0.5], [1, 0.5]]", "$.replay.taps[1]" },
        { "taps", "[]", "one tap per throw" },
        { "taps", "[[1]]", "a pair" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_field_is_refused_with_its_place(string field, string value, string words)
    {
        var file = ReplayFile.EncodeFile(Sample);
        var holder = file[ReplayFile.Key]!.AsObject();
        var parts = field.Split('.');
        // Walks down to the parent of the last path part: "result.stars" moves holder to "result"
        // and then sets "stars" there, while a plain "level" skips the loop.
        for (var i = 0; i < parts.Length - 1; i++) holder = holder[parts[i]]!.AsObject();
        if (value == "-") holder.Remove(parts[^1]);
        else holder[parts[^1]] = JsonNode.Parse(value);
        // Sixteen bytes make four 4-byte floats, one short of the claimed five, so count and data
        // disagree.
        if (field == "frameCount" && value == "5") file[ReplayFile.Key]!["frames"] = Convert.ToBase64String(new byte[16]);

        var replay = ReplayFile.Decode(Encoding.UTF8.GetBytes(file.ToJsonString()), 9, out var problem);
        Assert.Null(replay);
        Assert.Contains(words, problem);
    }

    /// <summary>
    /// The last row repeats a key: it must be refused as bad JSON rather than let one of the two
    /// values win.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "not a replay file")]
    [InlineData("{\"replay\": 1}", "expected an object")]
    [InlineData("{\"replay\": {}, \"replay\": {}}", "not valid JSON")]
    public void What_is_no_replay_file_at_all_is_refused(string text, string words)
    {
        Assert.Null(ReplayFile.Decode(Encoding.UTF8.GetBytes(text), 9, out var problem));
        Assert.Contains(words, problem);
    }

    /// <summary>
    /// The rows step down the order: a win beats a loss, more stars beat fewer, then fewer throws,
    /// then the shorter flight. Equal results give false, so a tie does not beat. In the last row
    /// one star loses to two, although its throws (1 against 3) and flight are better.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1, 2.0, false, 0, 1, 1.0, true)]
    [InlineData(true, 3, 3, 9.0, true, 2, 1, 1.0, true)]
    [InlineData(true, 2, 1, 2.0, true, 2, 2, 1.0, true)]
    [InlineData(true, 2, 1, 1.0, true, 2, 1, 2.0, true)]
    [InlineData(true, 2, 1, 2.0, true, 2, 1, 2.0, false)]
    [InlineData(true, 1, 1, 1.0, true, 2, 3, 9.0, false)]
    public void A_win_beats_another_by_stars_then_throws_then_flight(
        bool won, int stars, int throws, double flight, bool otherWon, int otherStars, int otherThrows, double otherFlight, bool beats) =>
        Assert.Equal(beats, new ReplayResult(won, stars, throws, flight).Beats(new ReplayResult(otherWon, otherStars, otherThrows, otherFlight)));
}
