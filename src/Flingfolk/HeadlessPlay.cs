using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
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
        var script = new ScriptedTaps(runtime, host.Pointer, taps);
        while (runtime.Time.Time < end && !ScriptedTaps.IsGameOver)
        {
            script.BeforeFrame();
            host.RunFrame();
            script.AfterFrame();
        }

        var flow = FlowManager.Instance;
        var won = flow is { gameFlowState: GameFlowStates.GameOver, gameOverState: GameOverStates.Win };
        if (flow?.gameFlowState == GameFlowStates.GameOver) host.RunSeconds(AfterGameOver);
        var stars = Data.playerData?.levelsData.levels.ElementAtOrDefault(levelIndex)?.stars ?? 0;
        var throws = flow?.matchData.spentThrows ?? 0;
        return string.Create(CultureInfo.InvariantCulture, $"result: {(won ? "Win" : "Loose")} stars: {stars} throws: {throws} flight: {script.FlightSeconds:0.00}s");
    }
}
