using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Replays;
using Flingfolk.Engine.Save;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Replays;

/// <summary>
/// Records every attempt from the moment its level is up to its game over, keeps the best win of each level
/// in the data folder (<c>replays/level-NN.json</c>), and plays a replay back: the level is loaded afresh and the
/// deck feeds it the recorded frame times, random numbers and taps. Lives for the whole run.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    /// <summary>The folder inside the data folder holding the best replays.</summary>
    public const string FolderName = "replays";

    public static ReplayDirector? Instance { get => Shared.instance; set => Shared.instance = value; }

    private readonly Dictionary<int, Replay?> bestCache = [];
    private readonly Dictionary<int, ContentManifest> fingerprints = [];
    private Replay? pending;
    private WatchOrigin origin;
    private int recordingLevel = -1;
    private double flight;
    private bool playing;
    private bool leaveAfterSkip;
    private bool openLevelSelect;
    private string? unsavedReason;
    // A best replay decided in a frame and written in the next one (or at a pause, quit or the next level, whichever
    // comes first): the frame of the win is the one a player watches, and encoding and writing the replay there made
    // it the longest of the attempt.
    private Replay? dueToKeep;
    private long dueAfterFrame;

    /// <summary>A replay is being played: the player's taps do nothing and nothing is saved.</summary>
    public bool IsPlaying => playing;

    /// <summary>The replay being played (or last played).</summary>
    public Replay? Playing { get; private set; }

    /// <summary>How the playback came out, once its game over decided it; null before.</summary>
    public ReplayResult? PlaybackResult { get; private set; }

    /// <summary>The playback asked for something its tape does not hold (it no longer follows the recording).</summary>
    public bool PlaybackAstray => Deck.Astray;

    /// <summary>The recorded frames have all been played.</summary>
    public bool PlaybackEnded => playing && Deck.TapeEnded;

    /// <summary>The replay of the last attempt won, kept as a best or not; null before.</summary>
    public Replay? LastRecorded { get; private set; }

    /// <summary>The last best attempt kept, or null.</summary>
    public Replay? LastKept
    {
        get
        {
            TakeWriteOutcome();
            return lastKept;
        }
        private set => lastKept = value;
    }

    private Replay? lastKept;

    /// <summary>Why the last best replay could not be written, or null.</summary>
    public string? UnsavedReason
    {
        get
        {
            TakeWriteOutcome();
            return unsavedReason;
        }
    }

    /// <summary>The name of the file (without extension) of a level's best replay.</summary>
    public static string FileName(int levelIndex) => $"level-{levelIndex + 1:00}";

    protected override void OnWake()
    {
        if (Instance is not null && EngineObject.Exists(Instance))
        {
            Destroy(Node);
            return;
        }
        Instance = this;
        SceneTree.KeepAcrossSceneLoads(Node);
        // The first replay a run keeps would otherwise prepare the encoder in the frame of the win (about 30 ms in a
        // fresh process); a throwaway one is encoded on a worker while the menu and the level load.
        ThreadPool.QueueUserWorkItem(static _ => PrepareEncoder());
    }

    private static void PrepareEncoder()
    {
        try
        {
            ReplayDeck.Prepare();
            var tape = new ReplayTape(0, new float[64], [0L], [1], [0.5f]);
            SaveStore.Prepare(new ReplayDocument(new Replay(0, "Levels/Level01", new string('0', 64), new ReplayResult(true, 3, 1, 1), tape)));
        }
        catch (Exception)
        {
            // Only a head start: the real encoding prepares what this did not.
        }
    }

    protected override void OnEnabled() => LoadingController.LevelLoadedEvent += OnLevelLoaded;

    protected override void OnDisabled() => LoadingController.LevelLoadedEvent -= OnLevelLoaded;

    /// <summary>
    /// What a level reads, fingerprinted: its template and everything it places (props, characters, materials,
    /// scenery), its entry and its world's in the catalogue, the game settings and the level scene. An edit to any
    /// other file leaves its replays playable. Worked out once per level and run.
    /// </summary>
    public ContentManifest Fingerprint(int levelIndex)
    {
        if (fingerprints.TryGetValue(levelIndex, out var known)) return known;
        var settings = Data.GameData;
        var catalogue = settings?.levelsData;
        var entry = catalogue?.levels.ElementAtOrDefault(levelIndex);
        var roots = new List<string>();
        var parts = new List<(string, string)>();
        if (settings is not null) roots.Add(settings.AssetName);
        if (entry?.levelTemplate?.AssetName is { } template) roots.Add(template);
        if (LevelScene() is { } scene) roots.Add(scene);
        if (catalogue is not null && !string.IsNullOrEmpty(catalogue.AssetName) && Assets.HasFile(catalogue.AssetName)
            && JsonNode.Parse(Assets.ReadBytes(catalogue.AssetName)) is JsonObject list)
        {
            var file = Engine.Content.AssetStore.RelativeFile(catalogue.AssetName);
            if (list["levels"] is JsonArray levels && levelIndex < levels.Count)
                parts.Add(($"{file}#levels[{levelIndex}]", levels[levelIndex]?.ToJsonString() ?? "null"));
            if (entry is not null && list["worlds"] is JsonArray worlds && entry.world >= 0 && entry.world < worlds.Count)
                parts.Add(($"{file}#worlds[{entry.world}]", worlds[entry.world]?.ToJsonString() ?? "null"));
        }
        var unfollowed = new HashSet<string>(StringComparer.Ordinal);
        if (catalogue is not null) unfollowed.Add(catalogue.AssetName);
        var manifest = ContentManifest.Of(Assets, roots, parts, unfollowed);
        fingerprints[levelIndex] = manifest;
        return manifest;
    }

    /// <summary>The fingerprint of what a level reads (see <see cref="Fingerprint"/>), 64 hex digits.</summary>
    public string ContentHash(int levelIndex) => Fingerprint(levelIndex).Hash;

    private string? LevelScene()
    {
        var index = Singleton.loadingController?.scenesData?.GetSceneBuildIndex(SceneTypes.Level) ?? 1;
        return Scenes.SceneName(index);
    }

    /// <summary>Whether a level has a best replay that plays on this content.</summary>
    public bool HasBest(int levelIndex) => Best(levelIndex) is not null;

    /// <summary>The stored best of a level, when there is one this content can play.</summary>
    public Replay? Best(int levelIndex)
    {
        if (bestCache.TryGetValue(levelIndex, out var cached)) return cached;
        Replay? best = null;
        var levels = Data.GameData?.levelsData.levels;
        var store = Store;
        if (levels is not null && levelIndex >= 0 && levelIndex < levels.Count && store is not null
            && store.Load<JsonObject?>(FileName(levelIndex), ReplayFile.Key, null) is { } node)
        {
            best = ReplayFile.Decode(node, levels.Count, out var problem);
            // Kept aside before the next best win replaces it, like any damaged save.
            if (best is null) store.ReportRepair(FileName(levelIndex), $"holds the best replay of level {levelIndex + 1}, which cannot be read: {problem}; the next best win replaces it", keepCopy: true);
            else if (Refusal(best) is { } refusal)
            {
                // Kept on disk: the same content may come back, and a new best replaces it anyway.
                Log.Info($"The best replay of level {levelIndex + 1} is not offered: {refusal}.");
                best = null;
            }
        }
        bestCache[levelIndex] = best;
        return best;
    }

    /// <summary>Why a replay cannot be played on this game, or null when it can.</summary>
    public string? Refusal(Replay replay)
    {
        var levels = Data.GameData?.levelsData.levels;
        if (levels is null || replay.LevelIndex >= levels.Count) return $"level {replay.LevelIndex + 1} is not in the catalogue";
        var template = levels[replay.LevelIndex]?.levelTemplate?.AssetName;
        if (!string.Equals(template, replay.LevelTemplate, StringComparison.Ordinal))
            return $"it was recorded on level template '{replay.LevelTemplate}', and level {replay.LevelIndex + 1} is now '{template}'";
        var now = Fingerprint(replay.LevelIndex);
        if (string.Equals(replay.ContentHash, now.Hash, StringComparison.Ordinal)) return null;
        if (replay.ContentFiles is not { } then) return "it was recorded on other content (the content fingerprint differs), so it would not play the same";
        // Files rewritten since without changing what they make (formatted, say) still play what was recorded.
        if (now.ChangeSince(then, Lineage()) is { } change) return $"it was recorded on other content ({change} since), so it would not play the same";
        return string.Equals(ContentManifest.FromFiles(then).Hash, replay.ContentHash, StringComparison.Ordinal)
            ? null
            : "it was recorded on other content (its list of files does not match its fingerprint), so it would not play the same";
    }

    /// <summary>The content's record of files rewritten to say the same, or null when it has none that reads.</summary>
    private ContentLineage? Lineage()
    {
        if (!Assets.HasFile(ContentLineage.Name)) return null;
        try
        {
            return Assets.Load<ContentLineage>(ContentLineage.Name);
        }
        catch (Exception broken) when (broken is ContentException or InvalidOperationException)
        {
            // Only a help to older replays: without it they are refused, as they would be anyway.
            Log.Warning($"The content lineage cannot be read, so replays recorded before a rewrite are not offered: {broken.Message}");
            return null;
        }
    }

    /// <summary>Plays a level's best replay; false when it has none.</summary>
    public bool Watch(int levelIndex, WatchOrigin from) => Best(levelIndex) is { } best && Watch(best, from);

    /// <summary>Loads the replay's level afresh and plays the replay in it; false (with nothing changed) when it cannot play here.</summary>
    public bool Watch(Replay replay, WatchOrigin from)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (Refusal(replay) is not null || !EngineObject.Exists(Singleton.loadingController)) return false;
        pending = replay;
        origin = from;
        Singleton.loadingController!.LoadLevel(replay.LevelIndex, 0);
        return true;
    }

    /// <summary>Runs the rest of the playback at once, to its game over.</summary>
    public void Skip()
    {
        if (playing) Deck.SkipToEnd();
    }

    /// <summary>Leaves the playback for where WATCH was pressed.</summary>
    public void Quit()
    {
        if (!playing) return;
        if (origin == WatchOrigin.GameOver)
        {
            // The level's game-over screen is where WATCH was: run to it, then hand the screen back.
            leaveAfterSkip = true;
            Deck.SkipToEnd();
            return;
        }
        EndPlayback();
        openLevelSelect = origin == WatchOrigin.LevelSelect;
        Singleton.loadingController?.LoadMenu(0);
    }

    /// <summary>A live tap of the player, written on the tape of the attempt.</summary>
    public void Tapped(float meter)
    {
        if (recordingLevel >= 0) Deck.Mark(meter);
    }

    /// <summary>During playback: whether the tape holds a tap for the frame now running.</summary>
    public bool TapDue() => playing && Deck.TryTakeMark(out _);

    /// <summary>The flow decided the attempt's result at its game over: the attempt is over.</summary>
    public void AttemptDecided(AttemptResult decided)
    {
        ArgumentNullException.ThrowIfNull(decided);
        var result = new ReplayResult(decided.IsWin, decided.Stars, decided.Throws, flight);
        if (playing)
        {
            PlaybackResult = result;
            return;
        }
        if (recordingLevel < 0) return;
        var level = recordingLevel;
        recordingLevel = -1;
        var tape = Deck.StopRecording();
        if (!decided.IsWin || tape is null || result.Throws < 1) return;
        var template = Data.GameData?.levelsData.levels.ElementAtOrDefault(level)?.levelTemplate?.AssetName;
        if (template is null) return;
        var fingerprint = Fingerprint(level);
        var replay = new Replay(level, template, fingerprint.Hash, result, tape, Deck.Seed) { ContentFiles = fingerprint.Files };
        LastRecorded = replay;
        if (Best(level) is { } best && !result.Beats(best.Result)) return;
        KeepDue();
        // The new best counts at once (a screen may offer it); only the writing waits for the next frame.
        bestCache[level] = replay;
        dueToKeep = replay;
        dueAfterFrame = Time.FrameCount;
    }

    /// <summary>Writes the best replay decided in an earlier frame, if one waits.</summary>
    private void KeepDue()
    {
        if (dueToKeep is not { } replay) return;
        dueToKeep = null;
        Keep(replay);
    }

    protected override void OnApplicationPaused(bool paused)
    {
        if (paused) KeepDue();
    }

    protected override void OnApplicationQuitting() => KeepDue();

    protected override void OnLateFrame()
    {
        if (dueToKeep is not null && Time.FrameCount > dueAfterFrame) KeepDue();
        if (writing is not null && store is { IsWritingBehind: false }) TakeWriteOutcome();
        if ((recordingLevel >= 0 || playing) && PlaybackResult is null && FlowManager.Instance is { gameFlowState: GameFlowStates.Fly } flow && EngineObject.Exists(flow))
            flight += Time.DeltaTime;
        if (recordingLevel >= 0 && !EngineObject.Exists(FlowManager.Instance))
        {
            // The level went away before its end: that attempt has nothing to keep.
            recordingLevel = -1;
            Deck.StopRecording();
        }
        if (playing && leaveAfterSkip && Deck.TapeEnded) EndPlayback();
        if (openLevelSelect && Singleton.menuUI is { currentCanvas: not null } menu && EngineObject.Exists(menu))
        {
            openLevelSelect = false;
            menu.SwitchToLevelsCanvas();
            // Back on the page WATCH was pressed on, not the page of the newest level.
            if (Playing is { } watched) LevelsSelectController.Instance?.Node.GetComponent<LevelsPager>()?.ShowLevel(watched.LevelIndex);
        }
    }

    private void OnLevelLoaded(int levelIndex)
    {
        KeepDue();
        flight = 0;
        if (pending is { } replay && replay.LevelIndex == levelIndex)
        {
            pending = null;
            recordingLevel = -1;
            Deck.StopRecording();
            playing = true;
            leaveAfterSkip = false;
            Playing = replay;
            PlaybackResult = null;
            Deck.StartPlayback(replay.Tape);
            return;
        }
        // Any other level load ends a playback: this is a real attempt.
        pending = null;
        if (playing) EndPlayback();
        recordingLevel = levelIndex;
        Deck.StartRecording(FixedStepBacklog);
        // Both are read once per level and run; read now, while the level loads, rather than in the frame of the
        // win, where they were most of a megabyte and several milliseconds.
        ReplayDocument.Prepare(Fingerprint(levelIndex).Files.Count);
        Best(levelIndex);
        // And room for writing this level's next best, which a short attempt fits.
        Store?.Reserve(FileName(levelIndex), ReplayFileRoom);
    }

    private const int ReplayFileRoom = 16 * 1024;

    private void EndPlayback()
    {
        playing = false;
        leaveAfterSkip = false;
        Deck.Stop();
    }

    private void Keep(Replay replay)
    {
        var store = Store;
        if (store is null) return;
        TakeWriteOutcome();
        writing = replay;
        // Written straight from the replay: the same JSON as ReplayFile.Encode, without building it as nodes first;
        // behind the frame where the progress is, so the frame after a win does not wait for the disk either.
        store.WriteBehind(writeBest ??= WriteBest);
        // Kept in memory either way: the store writes it with its next save that succeeds.
        bestCache[replay.LevelIndex] = replay;
        if (!store.IsWritingBehind) TakeWriteOutcome();
    }

    private void WriteBest()
    {
        if (writing is { } replay) Store?.Save(FileName(replay.LevelIndex), ReplayFile.Key, new ReplayDocument(replay));
    }

    /// <summary>
    /// Takes in how the last best replay's write went, waiting for it if it is still being written: the store has
    /// warned once if it failed, and the run must not claim the replay is on disk.
    /// </summary>
    private void TakeWriteOutcome()
    {
        if (writing is not { } replay || Store is not { } store) return;
        writing = null;
        unsavedReason = store.UnsavedReason;
        if (unsavedReason is null) LastKept = replay;
    }

    private Replay? writing;
    private Action? writeBest;
    private SaveStore? store;

    // The folder's store follows the main store in writing behind the frame (the window and the bench turn it on).
    private SaveStore? Store
    {
        get
        {
            if (store is null)
            {
                store = SavesIn(FolderName);
                store.WritesBehind = Saves.WritesBehind;
            }
            return store;
        }
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal ReplayDirector? instance;
    }
}
