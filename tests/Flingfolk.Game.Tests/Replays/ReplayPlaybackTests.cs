/*
 * Records won attempts in a headless game, then checks when a replay plays the same elsewhere and
 * when it must be refused. Play drives an attempt with scripted taps until a new recording
 * appears; Record and RecordOn wrap it in a game of their own, and Poses takes the final positions
 * for comparison. The playback tests hand the replay to Replays.Watch in a second game and run
 * frames until PlaybackResult is set. The content tests record on a ContentCopy, edit its files,
 * and ask a newly booted game for Refusal, where null means playable. Booting and running a frame
 * come before any use of game.Replays.
 */
using Flingfolk.Game.Tests.Checking;
using System.Numerics;
using System.Text.Json;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Replays;

/// <summary>
/// Attempts recorded with uneven frame times (as a window gives them) replay, in a fresh game with another random
/// seed and another lead-in, to the same result and the same final pose of every body, through the file format.
/// </summary>
public sealed class ReplayPlaybackTests
{
    /// <summary>
    /// Caps recording and playback alike, so an attempt that never ends fails the test instead of
    /// hanging it. At 1/60 s a frame it allows about 333 seconds of game time.
    /// </summary>
    private const int FrameBound = 20_000;

    public static TheoryData<int, float, int> Attempts => new()
    {
        // level index, tap, jitter seed
        { 0, 0.5f, 1 },
        { 3, 0.5f, 2 },
        { 4, 0.5f, 3 },
        { 7, 0.5f, 4 },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void A_jittered_attempt_replays_to_the_same_result_and_poses(int level, float tap, int jitterSeed)
    {
        var (replay, recordedPoses) = Record(level, tap, jitterSeed);
        Assert.True(replay.Result.Won);

        var bytes = JsonSerializer.SerializeToUtf8Bytes(ReplayFile.EncodeFile(replay));
        using var folder = new TempFolder();
        // The folder and the seed differ from the recording's, so only the encoded bytes can carry
        // the attempt over.
        var host = new HeadlessHost(folder.Path, PhysicsLevel.ContentRoot, randomSeed: 7);
        var game = new FlingfolkGame(host.Runtime);
        game.Boot();
        // A different lead-in from the recording's, so the playback starts from another point of the clock.
        host.RunFrames(13);
        // The level count comes from the booted game, so the range check on the level follows the
        // real catalogue.
        var decoded = ReplayFile.Decode(bytes, game.LevelCount, out var problem);
        Assert.True(decoded is not null, problem);
        var replays = game.Replays!;
        Assert.True(replays.Watch(decoded, WatchOrigin.Menu));
        Assert.True(host.RunUntil(() => replays.PlaybackResult is not null, FrameBound));

        Assert.Equal(replay.Result.Line, replays.PlaybackResult!.Value.Line);
        Assert.False(replays.PlaybackAstray);
        // Compares without tolerance and in FindAll's order: one body off by the last bit of a
        // float fails the test.
        Assert.Equal(recordedPoses, Poses(game));
        // Watching saved nothing: no progress, no counter, no best.
        Assert.Equal(0, game.StarsOf(level));
        Assert.Equal(0, game.Progress()!.GamesPlayed);
        Assert.False(File.Exists(Path.Combine(folder.Path, ReplayDirector.FolderName, ReplayDirector.FileName(level) + ".json")));
    }

    [Fact]
    public void A_second_attempt_in_one_run_replays_in_a_fresh_one_and_only_a_better_win_replaces_the_best()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path, PhysicsLevel.ContentRoot);
        var game = new FlingfolkGame(host.Runtime);
        game.Boot();
        host.RunFrame();
        // Both attempts run in the same game, so the second starts from whatever state and clock
        // the first one left. The first has steady frames, the second jittered ones.
        var first = Play(host, game, 2, 0.5f, jitter: null);
        var second = Play(host, game, 2, 0.5f, jitter: new Random(5));
        var kept = game.Replays!.Best(2)!;
        // Which attempt is better is not fixed here, so the expected one is worked out with Beats.
        // On a tie Beats is false and the first must stay.
        Assert.Same(second.Result.Beats(first.Result) ? second : first, kept);

        // Taken before anything else runs in this game, while the bodies still lie as the second
        // attempt left them.
        var poses = Poses(game);
        using var other = new TempFolder();
        var fresh = new HeadlessHost(other.Path, PhysicsLevel.ContentRoot, randomSeed: 99);
        var freshGame = new FlingfolkGame(fresh.Runtime);
        freshGame.Boot();
        fresh.RunFrame();
        // The fresh game has played nothing itself, so the replay has to stand without the first
        // attempt that came before it in its own run.
        Assert.True(freshGame.Replays!.Watch(second, WatchOrigin.Menu));
        Assert.True(fresh.RunUntil(() => freshGame.Replays.PlaybackResult is not null, FrameBound));
        Assert.Equal(second.Result.Line, freshGame.Replays.PlaybackResult!.Value.Line);
        Assert.Equal(poses, Poses(freshGame));
    }

    [Fact]
    public void A_replay_of_other_content_or_another_template_is_refused()
    {
        var (replay, _) = Record(0, 0.5f, 9);
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path, PhysicsLevel.ContentRoot);
        var game = new FlingfolkGame(host.Runtime);
        game.Boot();
        host.RunFrame();
        var replays = game.Replays!;
        // The untouched replay must be accepted first; otherwise the refusals below could come
        // from something other than the one field each of them changes.
        Assert.Null(replays.Refusal(replay));
        Assert.Contains("other content", replays.Refusal(replay with { ContentHash = new string('0', 64) }));
        Assert.Contains("Levels/Level02", replays.Refusal(replay with { LevelTemplate = "Levels/Level02" }));
        // Watch makes the same check itself: it returns false and starts no playback, so a caller
        // that skipped Refusal still cannot play a foreign replay.
        Assert.False(replays.Watch(replay with { ContentHash = new string('0', 64) }, WatchOrigin.Menu));
        Assert.False(replays.IsPlaying);
    }

    [Theory]
    // Level 1 places no barrel and no other level: edits there leave its replays playable.
    [InlineData("Props/Barrel", null)]
    [InlineData("Levels/Level02", null)]
    // What it does read: its template, a prop it places, the game settings, its catalogue entry.
    [InlineData("Levels/Level01", "Levels/Level01.json changed")]
    [InlineData("Props/Block", "Props/Block.json changed")]
    [InlineData("Data/GameData", "Data/GameData.json changed")]
    [InlineData("Data/LevelsData", "Data/LevelsData.json#levels[0] changed")]
    public void A_replay_survives_edits_to_what_its_level_does_not_read_and_names_the_file_that_changed(string edited, string? change)
    {
        using var content = new ContentCopy();
        // Recorded before the edit, so the replay holds the digests of the files as they were.
        var replay = RecordOn(content.Root, level: 0);
        // Each branch changes a value in a place its kind of file has: the first catalogue entry,
        // a game setting, or the name of the root node. A new name is enough, since the digest
        // follows what the file says and not whether play would differ.
        content.Edit(edited, json =>
        {
            if (edited == "Data/LevelsData") json["levels"]![0]!["throwLimit"] = 3;
            else if (edited == "Data/GameData") json["arrowSettings"]!["LengthCoefficient"] = 1.5;
            else json["root"]!["name"] = (string)json["root"]!["name"]! + "Edited";
        });

        var refusal = RefusalOn(content, replay);
        if (change is null) Assert.Null(refusal);
        else Assert.Equal($"it was recorded on other content ({change} since), so it would not play the same", refusal);
    }

    /// <summary>What a file says counts, not how it is written: laid out afresh and without its "$schema", it plays the same.</summary>
    [Fact]
    public void A_replay_survives_a_file_it_reads_being_laid_out_again()
    {
        using var content = new ContentCopy();
        var replay = RecordOn(content.Root, level: 0);
        var file = Path.Combine(content.Root, "Levels/Level01.json");
        // Parsing and writing again changes the bytes through indentation, the dropped "$schema"
        // and the added blank lines, but leaves the data the level reads as it was.
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        json.Remove("$schema");
        File.WriteAllText(file, json.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n\n");

        Assert.Null(RefusalOn(content, replay));
    }

    /// <summary>
    /// A replay recorded before its level's file was rewritten holds the digest the file had then; the lineage leads it
    /// to the file's digest now, unless the file has changed since.
    /// </summary>
    [Theory]
    [InlineData(true, false, null)]
    [InlineData(false, false, "Levels/Level01.json changed")]
    [InlineData(true, true, "Levels/Level01.json changed")]
    public void A_replay_recorded_before_a_rewrite_is_known_through_the_lineage(bool listed, bool editedSince, string? change)
    {
        using var content = new ContentCopy();
        var recorded = RecordOn(content.Root, level: 0);
        const string file = "Levels/Level01.json";
        // Stands for the digest the level file had before its rewrite; it only has to differ from
        // the real one, kept in now.
        var before = new string('a', 64);
        var files = recorded.ContentFiles!.ToDictionary();
        var now = files[file];
        files[file] = before;
        // The overall hash is computed again from the altered list, so the replay agrees with
        // itself and differs from the present content only in the level file.
        var replay = recorded with { ContentHash = Engine.Content.ContentManifest.FromFiles(files).Hash, ContentFiles = files };
        // A listed entry leads from before to now. With an empty list nothing links the old digest
        // to the file, and the replay is refused.
        content.Edit("Data/ContentLineage", json =>
            json["files"] = listed ? new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["file"] = file, ["was"] = before, ["now"] = now }) : []);
        // After this edit the file's digest is no longer the one the lineage leads to, so even a
        // listed replay is refused.
        if (editedSince) content.Edit("Levels/Level01", json => json["root"]!["name"] = "Renamed");

        var refusal = RefusalOn(content, replay);
        if (change is null) Assert.Null(refusal);
        else Assert.Equal($"it was recorded on other content ({change} since), so it would not play the same", refusal);
    }

    /// <summary>
    /// Boots a new game on the content as it stands now, so edits made before the call are what it
    /// reads. The replay goes through its JSON form first, which means the digests of its files
    /// must survive encoding for the refusal to name the one that changed.
    /// </summary>
    private static string? RefusalOn(ContentCopy content, Replay replay)
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path, content.Root);
        var game = new FlingfolkGame(host.Runtime);
        game.Boot();
        host.RunFrame();
        var read = ReplayFile.Decode(System.Text.Json.Nodes.JsonNode.Parse(ReplayFile.Encode(replay).ToJsonString()), game.LevelCount, out var problem);
        Assert.True(read is not null, problem);
        return game.Replays!.Refusal(read);
    }

    private static Replay RecordOn(string contentRoot, int level)
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path, contentRoot);
        var game = new FlingfolkGame(host.Runtime);
        game.Boot();
        host.RunFrame();
        return Play(host, game, level, 0.5f, jitter: null);
    }

    /// <summary>
    /// The poses are read right after Play returns, thus at the frame in which the recording
    /// appeared.
    /// </summary>
    private static (Replay Replay, List<Vector3> Poses) Record(int level, float tap, int jitterSeed)
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path, PhysicsLevel.ContentRoot);
        var game = new FlingfolkGame(host.Runtime);
        game.Boot();
        host.RunFrame();
        var replay = Play(host, game, level, tap, new Random(jitterSeed));
        return (replay, Poses(game));
    }

    /// <summary>Plays a won attempt with a tap per throw, frame times jittered around 1/60 s when asked, to its game-over screen.</summary>
    private static Replay Play(HeadlessHost host, FlingfolkGame game, int level, float tap, Random? jitter)
    {
        var replays = game.Replays!;
        // Remembered because an earlier attempt in the same game may have left a recording. The
        // loop waits for a different object, not merely for one that exists.
        var before = replays.LastRecorded;
        game.StartLevel(level);
        // Three taps are on hand, one for each throw, so an attempt can use up to three throws.
        var taps = new ScriptedTaps(game, host.Pointer, [tap, tap, tap]);
        for (var i = 0; i < FrameBound && ReferenceEquals(replays.LastRecorded, before); i++)
        {
            // The factor runs from 0.6 to 1.4, which gives frames of 0.01 s to about 0.023 s. The
            // same seed gives the same row of frame times.
            host.Clock.SecondsPerFrame = jitter is null ? 1f / 60f : (float)(1 / 60.0 * (0.6 + 0.8 * jitter.NextDouble()));
            // The taps wrap the frame: they are prepared before it runs and followed up after it,
            // so this order must stay.
            taps.BeforeFrame();
            host.RunFrame();
            taps.AfterFrame();
        }
        // Puts the steady step back, because the host goes on to further attempts whose frames
        // should not keep the last jittered length.
        host.Clock.SecondsPerFrame = 1f / 60f;
        Assert.False(ReferenceEquals(replays.LastRecorded, before), $"level {level + 1} was not won");
        return replays.LastRecorded!;
    }

    /// <summary>
    /// Positions alone are taken, copied into a list so that later frames cannot change what was
    /// read.
    /// </summary>
    private static List<Vector3> Poses(FlingfolkGame game) =>
        game.Runtime.FindAll<Rigidbody>().Select(body => body.Node.WorldPosition).ToList();
}
