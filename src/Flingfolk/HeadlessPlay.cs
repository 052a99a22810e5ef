using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Ui;

namespace Flingfolk;

/// <summary>
/// Plays one level by script with no window: from the menu's start-up through the scene loader, tapping at the
/// meter values asked for, until the game is over (or a bound of game time), then quits as a window close would.
/// </summary>
public static class HeadlessPlay
{
    /// <summary>The most game time a scripted play may take, seconds.</summary>
    public const float TimeBound = 120f;

    /// <summary>Time left for the game-over screen to record the stars after the result, seconds.</summary>
    private const float AfterGameOver = 3f;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        using var session = new HeadlessSession(options.DataDirectory, error);
        var host = session.Host;
        var runtime = host.Runtime;
        try
        {
            runtime.Scenes.LoadScene(0);
            host.RunFrame();
            var catalogue = Data.GameData?.levelsData.levels.Count ?? 0;
            var levelIndex = options.Level!.Value - 1;
            if (levelIndex >= catalogue)
                return CommandLine.Fail(error, [$"--level {options.Level} does not exist: the game has {catalogue} levels."]);

            var result = Play(host, levelIndex, options.Taps);
            runtime.Quit();
            output.WriteLine(result);
            return CommandLine.ExitOk;
        }
        catch (ContentException exception)
        {
            error.WriteLine($"flingfolk: bad content: {exception.Message}");
            return CommandLine.ExitContentError;
        }
    }

    private static string Play(HeadlessHost host, int levelIndex, IReadOnlyList<float> taps)
    {
        var runtime = host.Runtime;
        var end = runtime.Time.Time + TimeBound;
        Singleton.loadingController!.LoadLevel(levelIndex, 0);
        host.RunUntil(() => IsPlaying(runtime) || runtime.Time.Time >= end, int.MaxValue);

        var flight = 0.0;
        var tapIndex = 0;
        var pressed = false;
        while (runtime.Time.Time < end && FlowManager.Instance?.gameFlowState is not GameFlowStates.GameOver)
        {
            var state = FlowManager.Instance?.gameFlowState;
            if (!pressed && tapIndex < taps.Count && ShouldTap(runtime, state, taps[tapIndex], tapIndex == 0))
            {
                host.Pointer.PressAt(runtime.Time.FrameCount + 1);
                pressed = true;
            }
            host.RunFrame();
            if (pressed && FlowManager.Instance?.gameFlowState == GameFlowStates.Fly && state != GameFlowStates.Fly)
            {
                pressed = false;
                tapIndex++;
            }
            else if (pressed && host.Pointer.PendingPresses == 0)
            {
                // The press landed in a state that refused it; try again on a later frame.
                pressed = false;
            }
            if (FlowManager.Instance?.gameFlowState == GameFlowStates.Fly) flight += runtime.Time.DeltaTime;
        }

        var flow = FlowManager.Instance;
        var won = flow is { gameFlowState: GameFlowStates.GameOver, gameOverState: GameOverStates.Win };
        if (flow?.gameFlowState == GameFlowStates.GameOver) host.RunSeconds(AfterGameOver);
        var stars = Data.playerData?.levelsData.levels.ElementAtOrDefault(levelIndex)?.stars ?? 0;
        var throws = flow?.matchData.spentThrows ?? 0;
        return string.Create(CultureInfo.InvariantCulture, $"result: {(won ? "Win" : "Loose")} stars: {stars} throws: {throws} flight: {flight:0.00}s");
    }

    private static bool IsPlaying(Runtime runtime) =>
        EngineObject.Exists(FlowManager.Instance) && FlowManager.Instance!.gameFlowState == GameFlowStates.Start;

    /// <summary>
    /// The first throw waits for the meter to be within one frame's travel of its value; later throws go as soon as
    /// the crowd has come to rest.
    /// </summary>
    private static bool ShouldTap(Runtime runtime, GameFlowStates? state, float value, bool first)
    {
        if (!first) return state == GameFlowStates.Recumbent;
        var crowd = CrowdController.Instance;
        if (state != GameFlowStates.Start || crowd is null) return false;
        var travel = crowd.arrowSpeed * runtime.Time.DeltaTime;
        return MathF.Abs(crowd.t - value) <= travel;
    }
}
