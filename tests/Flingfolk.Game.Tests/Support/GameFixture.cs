using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Analytics;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// A headless game on a temp data folder with a code-built catalogue and scenes shaped like the content ones:
/// scene 0 the menu (with the persistent objects), scene 1 the level scene, scene 2 a level scene in test mode.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const int MenuSceneIndex = 0;
    public const int LevelSceneIndex = 1;
    public const int TestModeSceneIndex = 2;
    public const float WinEnableTime = 1.5f;
    public const float LooseEnableTime = 1f;

    /// <summary>Distinctive enough that finding it in a log line cannot be a coincidence.</summary>
    public const string DeveloperKey = "dev-key-7f3a9c51e2";
    public const string ApplicationId = "com.flingfolk.tests";

    public static readonly DateTime StartDate = new(2025, 3, 14, 9, 30, 0);

    /// <summary>Where level roots stand, off the origin so local and world positions differ.</summary>
    public static readonly Vector3 LevelOrigin = new(5f, 1f, 2f);

    public static readonly SocialServiceSettings WorkingSocialSettings = new() { applicationId = "social-app", clientToken = "social-token" };

    private readonly TempFolder? ownFolder;

    public GameFixture(
        string? dataFolder = null,
        int levels = 3,
        int stages = 1,
        int throwLimit = 1,
        Func<SocialServiceSettings?>? socialSettings = null)
    {
        if (dataFolder is null)
        {
            ownFolder = new TempFolder();
            dataFolder = ownFolder.Path;
        }
        Folder = dataFolder;
        Log = new Log(LogSink);
        Analytics = new LocalAnalyticsServices(Log, socialSettings ?? (() => WorkingSocialSettings));
        Host = new HeadlessHost(dataFolder, log: Log, systemClock: Clock);
        AnalyticsRegistry.Installed = Analytics;

        for (var i = 0; i < levels; i++)
            Levels.Add(new LevelDataSO { levelTemplate = LevelTemplate($"Level{i + 1}", stages), throwLimit = throwLimit });
        GameData.levelsData.levels.AddRange(Levels);
        Runtime.Assets.Register(GameData.ResourcePath, GameData);
        Runtime.Scenes.SetScenes(MenuScene(), LevelScene(testMode: false), LevelScene(testMode: true, stages));
    }

    public string Folder { get; }

    public ManualSystemClock Clock { get; } = new(StartDate);

    public MemoryLogSink LogSink { get; } = new();

    public Log Log { get; }

    public LocalAnalyticsServices Analytics { get; }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public GameData GameData { get; } = new();

    public List<LevelDataSO> Levels { get; } = [];

    public ScenesDataSO ScenesData { get; } = new() { menuBuildIndex = MenuSceneIndex, levelBuildIndex = LevelSceneIndex };

    public AttributionAnalyticsData AttributionData { get; } = new() { attributionDevKey = DeveloperKey, androidPackageName = ApplicationId };

    public FlowManager Flow => FlowManager.Instance ?? throw new InvalidOperationException("No level is running.");

    public CameraFade Fade => CameraFadeController.Instance?.cam ?? throw new InvalidOperationException("No fade in this scene.");

    /// <summary>The fade quad as last drawn.</summary>
    public Color Overlay => Host.Renderer.LastOverlays.Single();

    public LevelsPlayerData Progress => Data.playerData!.levelsData;

    public IEnumerable<string> Warnings => LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>A node standing in for a character's body part.</summary>
    public static Node PlayerPart { get; } = new("Hand") { Tag = Hole.PlayerTag };

    /// <summary>Loads the menu at once and runs its first frame, as the program does.</summary>
    public void Boot()
    {
        Runtime.Scenes.LoadScene(MenuSceneIndex);
        Host.RunFrame();
    }

    /// <summary>Asks the loader for a level and runs until its flow is ready for the first throw.</summary>
    public void PlayLevel(int levelIndex)
    {
        if (Runtime.Scenes.ActiveSceneIndex < 0) Boot();
        Singleton.loadingController!.LoadLevel(levelIndex, 0);
        WaitForLevelStart();
    }

    /// <summary>Runs until the flow of a freshly loaded level scene is ready for the first throw.</summary>
    public void WaitForLevelStart() =>
        RunUntil(() => Runtime.Scenes.ActiveSceneIndex == LevelSceneIndex
            && EngineObject.Exists(FlowManager.Instance)
            && FlowManager.Instance!.gameFlowState == GameFlowStates.Start, "a level to start");

    /// <summary>Loads the test-mode level scene on its own, without the menu's persistent objects.</summary>
    public void PlayTestModeLevel()
    {
        Runtime.Scenes.LoadScene(TestModeSceneIndex);
        RunUntil(() => FlowManager.Instance?.gameFlowState == GameFlowStates.Start, "the test-mode level to start");
    }

    public void HitHole(int stage) => Flow.levelStages[stage].hole!.OnPartEntered(PlayerPart);

    /// <summary>Taps, as a player does: a press on the next frame, which the crowd takes as the throw when the flow waits for one.</summary>
    public void Throw()
    {
        Host.Pointer.PressWhen(static () => true);
        Host.RunFrame();
    }

    /// <summary>
    /// The crowd lies still long enough to count as settled: a member that never moves joins it (the levels built here
    /// have none of their own, and an empty crowd never settles), the crowd's settling time passes, and the member
    /// slips out again unannounced, so a later flight settles only when a test says so.
    /// </summary>
    public void Settle()
    {
        var crowd = Crowd;
        var member = StillMember();
        if (member.boidState != BoidStates.Controlled) member.SetBoidState(BoidStates.Controlled, unbalance: false);
        Host.RunSeconds(crowd.settleTime + 2 * Host.Clock.SecondsPerFrame);
        crowd.boids.Remove(member);
        member.boidState = BoidStates.Free;
    }

    /// <summary>The whole crowd dies: every member, the still one too (joining first if it has to, so there is one to lose).</summary>
    public void KillCrowd()
    {
        var still = StillMember();
        if (!Crowd.boids.Contains(still)) still.SetBoidState(BoidStates.Controlled, unbalance: false);
        foreach (var member in Crowd.boids.ToList()) member.Death();
    }

    public CrowdController Crowd => CrowdController.Instance ?? throw new InvalidOperationException("No crowd in this scene.");

    private CrowdBoid StillMember()
    {
        var crowd = Crowd;
        var member = crowd.Node.Find("Still member")?.GetComponent<CrowdBoid>();
        if (member is not null) return member;
        // A member with no body: nothing of it moves, so it is at rest from the start.
        member = crowd.Node.AddChild("Still member").AddComponent<CrowdBoid>();
        member.crowdController = crowd;
        return member;
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 2_000) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out waiting for {what}.");

    public string SaveFile(string name) => Path.Combine(Folder, name + SaveStore.Extension);

    /// <summary>A value as it is on disk now, read by a store of its own.</summary>
    public T Saved<T>(string file, string key, T fallback) => new SaveStore(Folder, Log.Silent(), Clock).Load(file, key, fallback);

    /// <summary>World position of a stage's camera point in the levels built here.</summary>
    public static Vector3 CameraPoint(int stage) => LevelOrigin + new Vector3(30f * stage, 6f, -30f);

    /// <summary>World position of a stage's hole in the levels built here.</summary>
    public static Vector3 HolePosition(int stage) => LevelOrigin + new Vector3(30f * stage + 20f, 0f, 0f);

    public static Template LevelTemplate(string name, int stages) => Template.Build(name, root => FillLevel(root, stages));

    public void Dispose() => ownFolder?.Dispose();

    private static void FillLevel(Node root, int stages)
    {
        root.LocalPosition = LevelOrigin;
        var configuration = root.AddComponent<LevelConfiguration>();
        for (var i = 0; i < stages; i++)
        {
            var stage = root.AddChild($"Stage{i + 1}");
            stage.LocalPosition = new Vector3(30f * i, 0f, 0f);
            var cameraPoint = stage.AddChild("CameraPoint");
            cameraPoint.LocalPosition = new Vector3(0f, 6f, -30f);
            var holeNode = stage.AddChild("Hole");
            holeNode.LocalPosition = new Vector3(20f, 0f, 0f);
            configuration.levelStages.Add(new LevelStage { cameraPoint = cameraPoint, hole = holeNode.AddComponent<Hole>() });
        }
    }

    private Template MenuScene() => Template.Build("Menu", root =>
    {
        root.AddChild("Data").AddComponent<Data>();
        root.AddChild("Activity").AddComponent<Activity>();
        root.AddChild("LoadingController").AddComponent<LoadingController>().scenesData = ScenesData;
        root.AddChild("AttributionAnalytics").AddComponent<AttributionAnalytics>().data = AttributionData;
        root.AddChild("SocialAnalytics").AddComponent<SocialAnalytics>();
        var cam = root.AddChild("Main Camera").AddComponent<CameraFade>();
        root.AddChild("Fade").AddComponent<CameraFadeController>().cam = cam;
        var ui = root.AddChild("MenuUI");
        ui.AddComponent<MenuUI>();
        ui.AddComponent<MainMenu>();
    });

    private static Template LevelScene(bool testMode, int stages = 1) => Template.Build(testMode ? "TestLevel" : "Level", root =>
    {
        var flow = root.AddChild("Flow");
        flow.AddComponent<FlowManager>().isTest = testMode;
        flow.AddComponent<LevelBuilder>();
        root.AddChild("Crowd").AddComponent<CrowdController>();
        root.AddChild("Input").AddComponent<InputController>();
        var camera = root.AddChild("Camera Rig").AddChild("Main Camera");
        var fade = camera.AddComponent<CameraFade>();
        var blur = camera.AddComponent<FullScreenBlur>();
        blur.Enabled = false;
        camera.AddComponent<CameraBlur>().blurComponent = blur;
        root.AddChild("Fade").AddComponent<CameraFadeController>().cam = fade;
        var ui = root.AddChild("GameUI").AddComponent<GameUI>();
        ui.winEnableTime = WinEnableTime;
        ui.looseEnableTime = LooseEnableTime;
        if (testMode) FillLevel(root.AddChild("PlacedLevel"), stages);
    });
}
