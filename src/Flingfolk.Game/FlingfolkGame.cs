using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Scenes;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Analytics;
using Flingfolk.Game.Checking;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Ui;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game;

/// <summary>
/// The game on a runtime: what every way of running it (the window, headless play, tests, benchmarks) starts
/// through. <see cref="Boot"/> loads and checks everything start-up needs before the first frame, so bad content
/// stops the game at the door with the file and place named; the rest asks the running game what a caller needs.
/// </summary>
/// <remarks>
/// The game's registries and events belong to its runtime (see <see cref="RuntimeLocal{T}"/>), so games on other
/// runtimes, on other threads, run beside it untouched. Every question asked here is answered for this game's runtime,
/// whichever runtime the caller is current in.
/// </remarks>
public sealed class FlingfolkGame
{
    /// <summary>The scene the game starts in: the menu, with the objects that live for the whole run.</summary>
    public const int FirstScene = 0;

    private GameData? settings;

    /// <param name="runtime">The runtime the game runs on.</param>
    /// <param name="analytics">The outside analytics services; the local stand-ins when null.</param>
    public FlingfolkGame(Runtime runtime, IAnalyticsServices? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        using var entered = runtime.Enter();
        AnalyticsRegistry.Installed = analytics;
    }

    public Runtime Runtime { get; }

    /// <summary>The settings and the level catalogue, once checked.</summary>
    public GameData Settings => settings ?? throw new InvalidOperationException("The game has not been booted.");

    /// <summary>Levels in the catalogue.</summary>
    public int LevelCount => Settings.levelsData.levels.Count;

    /// <summary>
    /// Checks the content (see <see cref="CheckContent"/>) and opens the first scene, with nothing run yet: the
    /// caller runs the frames. Throws <see cref="ContentException"/> for anything wrong.
    /// </summary>
    public void Boot()
    {
        using var entered = Runtime.Enter();
        CheckContent();
        Runtime.Scenes.LoadScene(FirstScene);
        CheckSceneLoader();
        // The replay keeper outlives every scene, like the scene loader.
        var replays = Runtime.CreateNode("Replays");
        replays.AddComponent<ReplayDirector>();
        Runtime.KeepAcrossSceneLoads(replays);
    }

    /// <summary>
    /// Loads the settings, the catalogue, every level template it names and every scene of the scene list, and
    /// checks that what the game relies on is there; throws <see cref="ContentException"/> for the first problem.
    /// </summary>
    public void CheckContent()
    {
        using var entered = Runtime.Enter();
        var loaded = Runtime.Assets.Load<GameData>(GameData.ResourcePath);
        CheckCatalogue(loaded);
        Runtime.Scenes.LoadAllScenes();
        if (Runtime.Scenes.SceneCount < 2)
        {
            throw new ContentException(AssetStore.RelativeFile(SceneManager.SceneListAsset), "$.scenes",
                $"expected two scenes, the menu and the level scene, found {Runtime.Scenes.SceneCount}");
        }
        CheckPlacedTemplates(loaded);
        settings = loaded;
    }

    /// <summary>
    /// Reads the level being played again from the files, with everything it uses (the catalogue and its entry, the
    /// level's template, prop templates, materials), and restarts it; the F5 of the window. Content that does not
    /// read leaves the running level and every cached asset as they were, and is returned as the refusal.
    /// </summary>
    public LevelReload ReloadLevel()
    {
        using var entered = Runtime.Enter();
        if (Flow is not { } flow || !EngineObject.Exists(Singleton.loadingController)) return LevelReload.NoLevel;
        var index = flow.currentLevelIndex;
        GameData fresh;
        try
        {
            fresh = Runtime.Assets.Reload<GameData>(GameData.ResourcePath, loaded =>
            {
                CheckCatalogue(loaded);
                if (index >= loaded.levelsData.levels.Count)
                {
                    var (file, at) = Place(loaded.levelsData, AssetStore.RelativeFile(GameData.ResourcePath), "$.levelsData");
                    throw new ContentException(file, $"{at}.levels", $"expected level {index + 1}, the one being played, but the catalogue now has {loaded.levelsData.levels.Count}");
                }
            });
        }
        catch (ContentException refused)
        {
            return LevelReload.Refused(refused.Cause);
        }
        settings = fresh;
        Data.UseGameData(fresh);
        Singleton.loadingController!.LoadLevel(index, 0);
        return LevelReload.Restarted(index);
    }

    /// <summary>Starts a level (index from 0) through the scene loader, as a pick on the level select does.</summary>
    public void StartLevel(int levelIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(levelIndex, LevelCount);
        using var entered = Runtime.Enter();
        var loader = Singleton.loadingController;
        if (!EngineObject.Exists(loader)) throw new InvalidOperationException("The scene loader is not up: boot the game first.");
        loader!.LoadLevel(levelIndex, 0);
    }

    /// <summary>The menu scene is up with the main menu shown (Escape ends the game there; on the level select it goes back).</summary>
    public bool IsOnMenu => EngineObject.Exists(Runtime.FindFirst<MainMenu>()) && Runtime.FindFirst<MenuKeys>() is not { IsOnLevelSelect: true }
        && Runtime.FindFirst<SettingsPanel>() is not { IsOpen: true } && Runtime.FindFirst<AchievementsPanel>() is not { IsOpen: true }
        && Runtime.FindFirst<WardrobePanel>() is not { IsOpen: true };

    /// <summary>The state of the level being played, or null when no level is up.</summary>
    public GameFlowStates? FlowState => Flow?.gameFlowState;

    /// <summary>The level being played is over.</summary>
    public bool IsGameOver => FlowState == GameFlowStates.GameOver;

    /// <summary>The level being played is over and was won.</summary>
    public bool IsWon => Flow is { gameFlowState: GameFlowStates.GameOver, gameOverState: GameOverStates.Win };

    /// <summary>The result of the level being played, decided (and written to the progress) at its game over; null before.</summary>
    public AttemptResult? Result => Flow?.Result;

    /// <summary>Throws spent on the level being played.</summary>
    public int ThrowsSpent => Flow?.matchData.spentThrows ?? 0;

    /// <summary>The aim meter's reading (0 to 1), or null when no crowd is up.</summary>
    public float? Meter => Crowd?.t;

    /// <summary>How far the aim meter moves per second of game time.</summary>
    public float MeterSpeed => Crowd?.arrowSpeed ?? 0f;

    /// <summary>Best stars stored in memory for a level (index from 0).</summary>
    public int StarsOf(int levelIndex)
    {
        using var entered = Runtime.Enter();
        return Data.playerData?.levelsData.levels.ElementAtOrDefault(levelIndex)?.stars ?? 0;
    }

    /// <summary>The progress in memory, or null before the save data is up.</summary>
    public GameProgress? Progress()
    {
        using var entered = Runtime.Enter();
        if (Data.playerData?.levelsData is not { } levels) return null;
        var activity = EngineObject.Exists(Activity.Instance) ? Activity.Instance!.playerData : null;
        return new GameProgress(
            levels.lastUnlockedLevelIndex + 1,
            levels.levels.Select(l => l.stars).ToArray(),
            activity?.numberOfGamesPlayed,
            activity?.daysInGame);
    }

    /// <summary>What the attempt did to the level's records and the achievements, decided at its game over; null before.</summary>
    public RecordOutcome? Records => Flow?.Records;

    /// <summary>The records of a level (index from 0) as they stand in memory; none before the save data is up.</summary>
    public LevelBest RecordOf(int levelIndex)
    {
        using var entered = Runtime.Enter();
        return LevelBest.Of(Data.playerData?.records.Of(levelIndex));
    }

    /// <summary>Stars, records and coins per level and per world, or null before the save data is up.</summary>
    public ProgressFacts? Facts()
    {
        using var entered = Runtime.Enter();
        return ProgressFacts.Current();
    }

    /// <summary>Achievements earned and on the list, or null before the save data is up.</summary>
    public (int Earned, int Total)? AchievementCount()
    {
        using var entered = Runtime.Enter();
        if (Data.GameData is not { } data || Data.playerData is not { } player) return null;
        var list = AchievementCatalogue.For(ProgressFacts.From(data, player));
        return (AchievementCatalogue.EarnedCount(list, player.achievements), list.Count);
    }

    /// <summary>The name a script knows a button by: <c>Level1</c>, <c>Level2</c> ... for a level's button, else its node's name.</summary>
    public static string ButtonName(Button button) =>
        button.Node.GetComponent<LevelSelectButton>() is { } level ? $"Level{level.id + 1}" : button.Node.Name;

    /// <summary>Why the last save of progress failed, or null when everything in memory is on disk.</summary>
    public string? UnsavedReason => Runtime.Saves.UnsavedReason ?? Replays?.UnsavedReason;

    /// <summary>What did not reach the disk, each with why: the progress, the best replay, or both; empty when all did.</summary>
    public IReadOnlyList<(string What, string Reason)> Unsaved
    {
        get
        {
            var unsaved = new List<(string, string)>(2);
            if (Runtime.Saves.UnsavedReason is { } progress) unsaved.Add(("progress", progress));
            if (Replays?.UnsavedReason is { } replay) unsaved.Add(("best replay", replay));
            return unsaved;
        }
    }

    /// <summary>The keeper and player of replays, once booted.</summary>
    public ReplayDirector? Replays => Live(static () => ReplayDirector.Instance);

    private FlowManager? Flow => Live(static () => FlowManager.Instance);

    private CrowdController? Crowd => Live(static () => CrowdController.Instance);

    /// <summary>A registry entry of this game's runtime, when it is alive.</summary>
    private T? Live<T>(Func<T?> registry) where T : EngineObject
    {
        using var entered = Runtime.Enter();
        var found = registry();
        return EngineObject.Exists(found) ? found : null;
    }

    /// <summary>What the game needs of its catalogue: every level there, each with a template that has a configuration.</summary>
    private static void CheckCatalogue(GameData loaded)
    {
        var catalogue = loaded.levelsData;
        var (file, at) = Place(catalogue, AssetStore.RelativeFile(GameData.ResourcePath), "$.levelsData");
        for (var i = 0; i < catalogue.levels.Count; i++)
        {
            var level = catalogue.levels[i];
            if (level is null) throw new ContentException(file, $"{at}.levels[{i}]", "expected a level, found null");
            var (levelFile, levelAt) = Place(level, file, $"{at}.levels[{i}]");
            if (level.levelTemplate is not { } template)
                throw new ContentException(levelFile, $"{levelAt}.levelTemplate", "expected the name of a level template, such as \"Levels/Level01\"");
            if (template.Root.GetComponent<LevelConfiguration>() is null)
                throw new ContentException(TemplateFile(template), "$.root.components", "expected a LevelConfiguration on the level's root (its stages and its crowd)");
        }
    }

    /// <summary>Refuses a level that places, or names in a template field, another level or a scene.</summary>
    private void CheckPlacedTemplates(GameData loaded)
    {
        var scenes = Runtime.Assets.Exists(SceneManager.SceneListAsset)
            ? Runtime.Assets.Load<SceneList>(SceneManager.SceneListAsset).scenes.ToHashSet(StringComparer.Ordinal)
            : [];
        var references = new TemplateReferences(Runtime.Assets.Load<Template>, scenes);
        foreach (var level in loaded.levelsData.levels) references.CheckLevel(level.levelTemplate!);
    }

    private void CheckSceneLoader()
    {
        var sceneFile = TemplateFileOfScene(FirstScene);
        if (!EngineObject.Exists(Singleton.loadingController))
            throw new ContentException(sceneFile, "$.root", "expected a LoadingController in the first scene (it switches between the menu and the levels)");
        if (Singleton.loadingController!.scenesData is not { } scenes)
            throw new ContentException(sceneFile, "$.root", "expected the LoadingController's scenesData (the build indices of the menu and the level scene)");
        var (file, at) = Place(scenes, sceneFile, "$");
        foreach (var (field, index) in new[] { ("menuBuildIndex", scenes.menuBuildIndex), ("levelBuildIndex", scenes.levelBuildIndex) })
        {
            if (index < 0 || index >= Runtime.Scenes.SceneCount)
                throw new ContentException(file, $"{at}.{field}", $"expected a build index of the scene list (0 to {Runtime.Scenes.SceneCount - 1}), not {index}");
        }
        // An index inside the list can still name the wrong scene, and then every level would fail to start.
        RequireScene<MainMenu>(file, $"{at}.menuBuildIndex", scenes.menuBuildIndex, "the menu scene");
        RequireScene<LevelBuilder>(file, $"{at}.levelBuildIndex", scenes.levelBuildIndex, "the level scene");
    }

    private void RequireScene<T>(string file, string path, int buildIndex, string what) where T : Component
    {
        var scene = Runtime.Scenes.SceneTemplate(buildIndex)!;
        if (scene.Root.GetComponentInChildren<T>(includeInactive: true) is null)
        {
            var name = scene.AssetName.Length > 0 ? $" ('{scene.AssetName}')" : "";
            throw new ContentException(file, path, $"expected the build index of {what} (the scene with a {typeof(T).Name}), but scene {buildIndex}{name} has none");
        }
    }

    private string TemplateFileOfScene(int buildIndex) =>
        Runtime.Scenes.ActiveSceneIndex == buildIndex && Runtime.Scenes.ActiveSceneName is { Length: > 0 } name
            ? AssetStore.RelativeFile(name)
            : AssetStore.RelativeFile(SceneManager.SceneListAsset);

    /// <summary>The file and JSON path of an asset: its own file when it has a name, else inside its holder.</summary>
    private static (string File, string Path) Place(Asset asset, string holderFile, string holderPath) =>
        asset.AssetName.Length > 0 ? (AssetStore.RelativeFile(asset.AssetName), "$") : (holderFile, holderPath);

    private static string TemplateFile(Template template) =>
        template.AssetName.Length > 0 ? AssetStore.RelativeFile(template.AssetName) : $"(the level template '{template.Root.Name}' made in code)";
}
