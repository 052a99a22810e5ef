using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game;
using Flingfolk.Modes;

namespace Flingfolk;

/// <summary>
/// Plays one level by script with no window: from the menu's start-up through the scene loader, tapping at the
/// meter values asked for, until the game is over (or a bound of game time, or a stop signal), then quits as a
/// window close would. The line gives the attempt's result as the flow decided it at game over (its own stars); a
/// game not over by then is reported as <c>Unfinished</c>.
/// </summary>
public static class HeadlessPlay
{
    /// <summary>The most game time a scripted play may take, seconds.</summary>
    public const float TimeBound = 120f;

    public static int Run(HeadlessOptions options, TextWriter output, TextWriter error)
    {
        using var signals = new StopSignals();
        using var session = new HeadlessSession(options.DataDirectory, error, options.Seed, options.FramesPerSecond);
        var game = session.Game;
        try
        {
            game.Boot();
            session.Host.RunFrame();
            var levelIndex = options.Level!.Value - 1;
            if (levelIndex >= game.LevelCount)
                return CommandLine.Fail(error, [$"--level {options.Level} does not exist: the game has {game.LevelCount} levels."]);

            var result = Play(session.Host, game, levelIndex, options.Taps, signals);
            if (result is null)
            {
                // A level that never came up has no result to give; saying "lost" would be a lie.
                error.WriteLine(signals.Requested
                    ? $"flingfolk: stopped before level {options.Level} started."
                    : $"flingfolk: level {options.Level} did not start (see the log).");
                var code = RunEnding.Quit(game, error, session.Files);
                return signals.Requested ? code : CommandLine.ExitFault;
            }
            output.WriteLine(result);
            var record = game.RecordOf(levelIndex);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"record: characters {record.Characters} throws {record.Throws} coins {record.Coins}"));
            return RunEnding.Quit(game, error, session.Files);
        }
        catch (ContentException exception)
        {
            return RunEnding.BadContent(exception, game, error, session.Files);
        }
    }

    /// <summary>The result line, or null when the level never reached its start.</summary>
    private static string? Play(HeadlessHost host, FlingfolkGame game, int levelIndex, IReadOnlyList<ScriptedTap> taps, StopSignals signals)
    {
        var runtime = host.Runtime;
        var end = runtime.Time.Time + TimeBound;
        game.StartLevel(levelIndex);
        var script = new ScriptedTaps(game, host.Pointer, taps);
        host.Run(new Script(script, () => runtime.Time.Time < end && !game.IsGameOver), () => signals.Requested);
        if (!script.Started) return null;
        // The result is decided, and on disk, in the frame of the game over: nothing is left to wait for.
        if (game.Result is not { } result)
            return string.Create(CultureInfo.InvariantCulture, $"result: Unfinished stars: 0 throws: {game.ThrowsSpent} flight: {script.FlightSeconds:0.00}s");
        // This attempt's own stars, not the level's best: a loss has none.
        return string.Create(CultureInfo.InvariantCulture, $"result: {(result.IsWin ? "Win" : "Loose")} stars: {result.Stars} throws: {result.Throws} flight: {script.FlightSeconds:0.00}s");
    }

    /// <summary>The taps around each frame, while the level is neither over nor out of time.</summary>
    private sealed class Script(ScriptedTaps taps, Func<bool> goesOn) : IRunScript
    {
        public bool BeforeFrame()
        {
            if (!goesOn()) return false;
            taps.BeforeFrame();
            return true;
        }

        public bool AfterFrame()
        {
            taps.AfterFrame();
            return true;
        }
    }
}
