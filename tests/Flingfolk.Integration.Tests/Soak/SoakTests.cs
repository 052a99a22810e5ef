using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Ui;
using Flingfolk.Game;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;
using Xunit.Abstractions;

namespace Flingfolk.Integration.Tests.Soak;

/// <summary>
/// Hundreds of attempts in one process on the shipped content, each through the scene loader the way a player goes:
/// a throw with a tap somewhere on the meter, part of a flight (or all of it, to the game-over screen and one of its
/// buttons), then replay, the next level or the menu. Nothing may pile up from one attempt to the next.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Attempts = 500;
    private const int MenuScene = 0;
    private const int LevelScene = 1;
    // One attempt in this many is played to the game-over screen and left by a real press of one of its buttons.
    private const int FullAttemptEvery = 10;
    private static readonly float[] TapPoints = [0.03f, 0.25f, 0.5f, 0.75f, 0.97f];

    private readonly TempFolder folder = new();
    private readonly SoakLogSink log = new();
    private readonly Random random = new(20261224);
    private readonly Dictionary<string, (int Attempt, SceneCounts Counts)> firstCounts = [];
    private HeadlessHost host = null!;
    private int loads;

    private Runtime Runtime => host.Runtime;

    private static FlowManager Flow => FlowManager.Instance ?? throw new InvalidOperationException("No level is running.");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Five_hundred_attempts_leave_every_scene_as_its_first_load_and_the_heap_where_it_was()
    {
        // As the program runs: faults in behaviours are logged, not thrown, so the run goes on and counts them.
        host = new HeadlessHost(folder.Path, PhysicsLevel.ContentRoot, log: new Log(log), logsBehaviourFaults: true);
        Runtime.Scenes.SceneActivated += _ => loads++;
        Runtime.Scenes.LoadScene(MenuScene);
        host.RunFrame();
        var heapAtBoot = GC.GetTotalMemory(forceFullCollection: true);
        WarmUp();
        StartFromMenu(attempt: 0);

        long heapFirst = 0, heapLast = 0;
        var frames = 0L;
        var levelsPlayed = new HashSet<int>();
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var level = Flow.currentLevelIndex;
            levelsPlayed.Add(level);
            Check($"level {level + 1}", attempt);
            var start = Runtime.Time.FrameCount;

            Throw();
            if (attempt % FullAttemptEvery == FullAttemptEvery - 1) LeaveByGameOverButton(attempt);
            else LeaveMidFlight(attempt);
            frames += Runtime.Time.FrameCount - start;

            if (attempt == 0) heapFirst = GC.GetTotalMemory(forceFullCollection: true);
            if (attempt == Attempts - 1) heapLast = GC.GetTotalMemory(forceFullCollection: true);
        }

        output.WriteLine($"{Attempts} attempts, {frames} frames in level scenes, {loads} scene loads, levels played: {string.Join(", ", levelsPlayed.Order().Select(l => l + 1))}");
        foreach (var (scene, first) in firstCounts.OrderBy(p => p.Key))
            output.WriteLine($"{scene}: {first.Counts.Nodes} nodes, {first.Counts.Behaviours} behaviours, {first.Counts.Physics.Bodies} bodies, {first.Counts.Physics.IgnoredPairs} ignored pairs at every load");
        output.WriteLine($"managed heap at boot {heapAtBoot / 1024.0 / 1024.0:F2} MB; after the first attempt {heapFirst / 1024.0 / 1024.0:F2} MB, after the last {heapLast / 1024.0 / 1024.0:F2} MB ({(heapLast - heapFirst) * 100.0 / heapFirst:+0.0;-0.0} %)");
        output.WriteLine($"log: {log.ErrorCount} errors, {log.Warnings} warnings");

        Assert.True(log.ErrorCount == 0, "Faults were logged:\n" + string.Join("\n", log.Errors));
        Assert.True(levelsPlayed.Count > 1, "The run never got past the first level.");
        Assert.InRange(heapLast, 0, heapFirst * 1.10);
    }

    /// <summary>
    /// One short throw on every level before anything is counted. The first visit of each level fills caches that
    /// stay for the run (pools sized to its bodies and the like): growth that stops, unlike a leak.
    /// </summary>
    private void WarmUp()
    {
        var levels = Data.GameData!.levelsData.levels.Count;
        for (var level = 0; level < levels; level++)
        {
            Singleton.loadingController!.LoadLevel(level, 0);
            WaitForLevelStart();
            Throw();
            host.RunFrames(60);
        }
        var before = loads;
        Flow.LoadMenu(0);
        RunUntil(() => loads > before, "the menu to load", maxFrames: 600);
    }

    /// <summary>The counts of a scene now, against those of its first load.</summary>
    private void Check(string scene, int attempt)
    {
        var counts = SceneCounts.Of(Runtime);
        if (!firstCounts.TryGetValue(scene, out var first))
        {
            firstCounts[scene] = (attempt, counts);
            return;
        }
        Assert.True(first.Counts == counts, $"Attempt {attempt}: {scene} holds {counts}, at its first load (attempt {first.Attempt}) it held {first.Counts}.");
    }

    /// <summary>A tap at a point of the meter picked at random, and the frame it throws on.</summary>
    private void Throw()
    {
        var crowd = CrowdController.Instance!;
        var point = TapPoints[random.Next(TapPoints.Length)];
        host.Pointer.PressWhen(() => MathF.Abs(crowd.t - point) < 0.04f);
        RunUntil(() => Flow.gameFlowState != GameFlowStates.Start, "the tap to throw the crowd");
    }

    /// <summary>A second or two of flight, then replay, the next level or the menu, by the calls the game-over buttons make.</summary>
    private void LeaveMidFlight(int attempt)
    {
        host.RunFrames(random.Next(60, 121));
        var flow = Flow;
        var before = loads;
        switch (random.Next(3))
        {
            case 0:
                flow.ReloadLevel();
                break;
            case 1:
                flow.TryLoadNextLevel();
                break;
            default:
                flow.LoadMenu(0);
                break;
        }
        Arrive(before, attempt);
    }

    /// <summary>The whole flight, the game-over screen, and a real press of one of its buttons.</summary>
    private void LeaveByGameOverButton(int attempt)
    {
        // Levels with more than one throw wait, with the crowd at rest, for a tap anywhere.
        RunUntil(() => Flow.gameFlowState is GameFlowStates.GameOver or GameFlowStates.Recumbent, "the flight to end", maxFrames: 3_000);
        while (Flow.gameFlowState == GameFlowStates.Recumbent)
        {
            host.Pointer.PressAt(Runtime.Time.FrameCount + 1);
            RunUntil(() => Flow.gameFlowState is GameFlowStates.GameOver or GameFlowStates.Fly, "the next throw", maxFrames: 60);
            RunUntil(() => Flow.gameFlowState is GameFlowStates.GameOver or GameFlowStates.Recumbent, "the flight to end", maxFrames: 3_000);
        }
        var screen = Singleton.gameUI!.gameOverCanvas!;
        var won = Flow.gameOverState == GameOverStates.Win;
        Button[] choices = won ? [screen.reloadButton!, screen.nextLevelButton!, screen.goMenuButton!] : [screen.reloadButton!, screen.goMenuButton!];
        var button = choices[random.Next(choices.Length)];
        RunUntil(() => screen.canvas!.IsShown, "the game-over screen");
        host.RunFrame();
        Assert.True(button.IsInteractable, $"{button} on the game-over screen cannot be pressed.");
        var before = loads;
        host.Pointer.PressAt(Runtime.Time.FrameCount + 1, button.ScreenRect.Center);
        host.RunFrames(2);
        Arrive(before, attempt);
    }

    /// <summary>Runs to the next scene: a level ready for its throw, or the menu, from which a level is started.</summary>
    private void Arrive(int loadsBefore, int attempt)
    {
        RunUntil(() => loads > loadsBefore, "the next scene to load", maxFrames: 600);
        if (Runtime.Scenes.ActiveSceneIndex == MenuScene)
        {
            StartFromMenu(attempt);
            return;
        }
        WaitForLevelStart();
    }

    /// <summary>The menu's start button (the highest unlocked level), or a level picked from those unlocked, as the level select does.</summary>
    private void StartFromMenu(int attempt)
    {
        host.RunFrames(2);
        // The level select shows the stars won so far: the menu is the same scene again only for the same progress.
        var progress = Data.playerData!.levelsData;
        Check($"menu (unlocked {progress.lastUnlockedLevelIndex + 1}, stars {string.Concat(progress.levels.Select(l => l.stars))})", attempt);
        var menu = Singleton.menuUI!;
        var before = loads;
        if (random.Next(2) == 0)
        {
            var start = menu.mainMenuCanvas!.startGameButton!;
            RunUntil(() => menu.mainMenuCanvas.canvas!.IsShown && start.IsInteractable, "the start button");
            host.Pointer.PressAt(Runtime.Time.FrameCount + 1, start.ScreenRect.Center);
            host.RunFrames(2);
        }
        else
        {
            Singleton.loadingController!.LoadLevel(random.Next(Data.playerData!.levelsData.lastUnlockedLevelIndex + 1), 0);
        }
        RunUntil(() => loads > before, "a level to load from the menu", maxFrames: 600);
        WaitForLevelStart();
    }

    private void WaitForLevelStart() =>
        RunUntil(() => Runtime.Scenes.ActiveSceneIndex == LevelScene
            && EngineObject.Exists(FlowManager.Instance)
            && FlowManager.Instance!.gameFlowState == GameFlowStates.Start, "a level to start");

    private void RunUntil(Func<bool> condition, string what, int maxFrames = 2_000) =>
        Assert.True(host.RunUntil(condition, maxFrames), $"Timed out waiting for {what}.");
}
