using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Game;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk.Checking;

/// <summary>
/// Plays one level as <c>--headless --level N --seed S --fps F --tap T@K ...</c> does, with every throw tapped the same way,
/// in a data folder of its own that is removed afterwards, so no attempt sees another's progress or the player's.
/// Each attempt has a runtime of its own, so attempts on several threads at once do not meet; the content they share
/// is read-only.
/// </summary>
public static class AttemptPlayer
{
    /// <param name="content">The content, read once and frozen (see <see cref="SharedContent"/>).</param>
    /// <param name="cancel">Ends the play at the next frame once set; the outcome is then of no worth (Unfinished).</param>
    public static AttemptOutcome Play(AssetStore content, int levelIndex, Attempt tap, int throws, CancellationToken cancel = default)
    {
        var data = Directory.CreateTempSubdirectory("flingfolk-check-");
        try
        {
            // Whatever the attempt makes current on this thread ends with it.
            var context = ExecutionContext.Capture();
            if (context is null) return Play(data.FullName, content, levelIndex, tap, throws, cancel);
            AttemptOutcome? outcome = null;
            ExecutionContext.Run(context, _ => outcome = Play(data.FullName, content, levelIndex, tap, throws, cancel), null);
            return outcome!;
        }
        finally
        {
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind does not change the outcome.
            }
        }
    }

    private static AttemptOutcome Play(string dataFolder, AssetStore content, int levelIndex, Attempt tap, int throws, CancellationToken cancel)
    {
        var log = new MemoryLogSink();
        // The outcome never waits on compiled code, so the warm-up before a level's first flight would be wasted.
        var host = new HeadlessHost(dataFolder, log: new Log(log), logsBehaviourFaults: true, sharedAssets: content, warmsUpPhysics: false, randomSeed: tap.Seed, secondsPerFrame: 1f / tap.Fps);
        var game = new FlingfolkGame(host.Runtime);
        try
        {
            game.Boot();
            host.RunFrame();
            if (levelIndex >= game.LevelCount) return AttemptOutcome.Broken(tap, $"the catalogue has {game.LevelCount} levels, no level {levelIndex + 1}");
            var runtime = host.Runtime;
            var end = runtime.Time.Time + HeadlessPlay.TimeBound;
            game.StartLevel(levelIndex);
            var script = new ScriptedTaps(game, host.Pointer, Enumerable.Repeat(tap.Throw, throws).ToList());
            host.Run(new UntilOver(game, script, end, cancel));
            if (!script.Started) return AttemptOutcome.Broken(tap, $"the level never started{FirstError(log)}");
            if (runtime.BehaviourFaultCount > 0)
                return AttemptOutcome.Broken(tap, $"the game's code failed {runtime.BehaviourFaultCount} times{FirstError(log)}");
            var result = !game.IsGameOver ? "Unfinished" : game.IsWon ? AttemptOutcome.Win : "Loose";
            var perfect = CrowdController.Instance is { } crowd && crowd.LastShotWasPerfect;
            return new AttemptOutcome(tap.Tap, result, game.ThrowsSpent, script.FlightSeconds, perfect)
            {
                Pass = tap.Pass, Seed = tap.Seed, Fps = tap.Fps, Stage = FlowManager.Instance?.currentLevelStageIndex,
            };
        }
        catch (ContentException exception)
        {
            return AttemptOutcome.Broken(tap, $"bad content: {exception.Message}");
        }
        catch (Exception failed) when (failed is not (OutOfMemoryException or InsufficientExecutionStackException))
        {
            // Played beside the others in one process, a throw here must fail this attempt alone, named like the rest.
            return AttemptOutcome.Broken(tap, $"the game failed: {failed.GetType().Name}: {failed.Message}{FirstError(log)}");
        }
        finally
        {
            try
            {
                host.Runtime.Quit();
            }
            catch (Exception failed) when (failed is not (OutOfMemoryException or InsufficientExecutionStackException))
            {
                // The outcome is already decided; quitting only saves the throwaway progress.
            }
        }
    }

    private static string FirstError(MemoryLogSink log) =>
        log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error) is { } entry ? $": {entry.Message}" : "";

    /// <summary>Taps as scripted until the game is over, its time is up or the play is called off.</summary>
    private sealed class UntilOver(FlingfolkGame game, ScriptedTaps taps, double end, CancellationToken cancel) : IRunScript
    {
        public bool BeforeFrame()
        {
            if (game.IsGameOver || game.Runtime.Time.Time >= end || cancel.IsCancellationRequested) return false;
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
