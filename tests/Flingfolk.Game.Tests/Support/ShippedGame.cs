using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// The shipped menu and level scenes on a headless host with a fresh data folder, driven by real pointer presses.
/// Progress can be written to the save store before the menu boots, as a returning player would have it.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public const int MenuScene = 0;
    public const int LevelScene = 1;

    private readonly TempFolder folder = new();

    public ShippedGame(int width = 1280, int height = 720, int randomSeed = HeadlessHost.DefaultRandomSeed, GameData? catalogue = null, string? contentRoot = null)
    {
        Host = new HeadlessHost(folder.Path, contentRoot ?? PhysicsLevel.ContentRoot, log: new Log(LogSink), screenWidth: width, screenHeight: height, randomSeed: randomSeed);
        Game = new FlingfolkGame(Runtime);
        if (catalogue is not null) Runtime.Assets.Register(GameData.ResourcePath, catalogue);
        Runtime.Scenes.SceneActivated += index => Activations.Add((index, Runtime.Time.Time));
    }

    public HeadlessHost Host { get; }

    /// <summary>The game as the program starts it.</summary>
    public FlingfolkGame Game { get; }

    public Runtime Runtime => Host.Runtime;

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Every scene activation, with the game time it happened at.</summary>
    public List<(int Index, double Time)> Activations { get; } = [];

    public double Now => Runtime.Time.Time;

    public MenuUI Menu => Singleton.menuUI ?? throw new InvalidOperationException("The menu is not up.");

    public GameUI Ui => Singleton.gameUI ?? throw new InvalidOperationException("No level scene is up.");

    public FlowManager Flow => FlowManager.Instance ?? throw new InvalidOperationException("No level is running.");

    public CrowdController Crowd => CrowdController.Instance ?? throw new InvalidOperationException("No crowd.");

    public LevelsPlayerData Progress => Data.playerData!.levelsData;

    /// <summary>A node standing in for a character's body part dropping into a hole.</summary>
    private static Node PlayerPart { get; } = new("Hand") { Tag = Hole.PlayerTag };

    /// <summary>Writes saved progress before the menu boots: the highest unlocked level and stars per level.</summary>
    public void SaveProgress(int lastUnlocked, params int[] stars)
    {
        const string file = LevelsPlayerData.SaveKeys.FILE_PATH;
        Runtime.Saves.Save(file, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY, lastUnlocked);
        Runtime.Saves.Save(file, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY, stars.Select((s, i) => new LevelPlayerData(i, s)).ToList());
    }

    /// <summary>A value as it is on disk now, read by a store of its own.</summary>
    public T Saved<T>(string file, string key, T fallback) => new SaveStore(folder.Path, Log.Silent(), Runtime.SystemClock).Load(file, key, fallback);

    /// <summary>Checks the content and loads the menu at once, then runs its first frame, as the program does.</summary>
    public void BootMenu()
    {
        Game.Boot();
        Host.RunFrame();
    }

    /// <summary>Boots the menu if needed, then asks the loader for a level and runs until it is ready for a throw.</summary>
    public void PlayLevel(int levelIndex)
    {
        if (Runtime.Scenes.ActiveSceneIndex < 0) BootMenu();
        Game.StartLevel(levelIndex);
        WaitForLevelStart();
    }

    public void WaitForLevelStart() =>
        RunUntil(() => Runtime.Scenes.ActiveSceneIndex == LevelScene
            && EngineObject.Exists(FlowManager.Instance)
            && FlowManager.Instance!.gameFlowState == GameFlowStates.Start, "a level to start");

    /// <summary>A real press and release at the centre of a control; the click lands on the second frame.</summary>
    public void Press(PointerTarget control)
    {
        Host.Pointer.PressAt(Runtime.Time.FrameCount + 1, control.ScreenRect.Center);
        Host.RunFrames(2);
    }

    /// <summary>Taps when the meter is well inside the level's goal zone (or well outside it) and runs the frame of the tap.</summary>
    public void Tap(bool perfect)
    {
        var pushed = false;
        CrowdController.BoidsPushedEvent += () => pushed = true;
        Host.Pointer.PressWhen(() => perfect ? MathF.Abs(Crowd.t - 0.5f) < Crowd.GoalZoneOffset * 0.5f : Crowd.t < 0.1f);
        RunUntil(() => pushed, "the tap to throw the crowd");
        Assert.Equal(perfect, Crowd.LastShotWasPerfect);
    }

    /// <summary>Throws, then drops a body part into every stage's hole in turn: the last one wins the level.</summary>
    public void Win()
    {
        Tap(perfect: true);
        for (var i = 0; i < Flow.levelStages.Count; i++) Flow.levelStages[i].hole!.OnPartEntered(PlayerPart);
        Assert.Equal(GameOverStates.Win, Flow.gameOverState);
    }

    /// <summary>Throws off the goal zone and loses the whole crowd in flight.</summary>
    public void Lose()
    {
        Tap(perfect: false);
        foreach (var member in Crowd.boids.ToList()) member.Death();
        Assert.Equal(GameOverStates.Loose, Flow.gameOverState);
    }

    /// <summary>Whether a text of the last frame read <paramref name="text"/> on the given canvas.</summary>
    public bool Shows(string text, Canvas canvas) =>
        Host.Renderer.LastInterface.Any(d => d.Kind == UiDrawnKind.Text && d.Text == text && d.SortOrder == canvas.sortOrder);

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 2_000) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out waiting for {what}.");

    public void Dispose() => folder.Dispose();
}
