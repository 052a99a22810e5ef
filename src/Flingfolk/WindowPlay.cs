using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Raylib;
using Flingfolk.Engine.Timing;
using Flingfolk.Editing;
using Flingfolk.Game;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Replays;

namespace Flingfolk;

/// <summary>
/// The game in a window: from the menu, or straight into a level (through the scene loader, after the menu's
/// start-up, as headless play does), with scripted taps if asked, and an optional screenshot run that exits.
/// </summary>
public static class WindowPlay
{
    /// <summary>The window's working folder inside the data folder (see <see cref="RaylibHostOptions.ScratchFolder"/>).</summary>
    public const string ScratchFolderName = ".window";

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        // A file that is no replay is refused before a window opens.
        if (options.Replay is { } replayFile && ReplayPlay.Read(replayFile, int.MaxValue, out var replayProblem) is null)
            return ReplayPlay.Refuse(error, replayProblem);
        using var signals = new StopSignals();
        using var files = new PlayerFiles(options.DataDirectory, error);
        var shooting = options.Screenshot is not null;
        // raylib brings the whole process down where it cannot get a window: a child finds that out first.
        if (WindowProbe.Failure(files.Log) is { } unusable)
        {
            error.WriteLine($"flingfolk: cannot open a window: {unusable}. Use --headless to run without one.");
            return CommandLine.ExitNoWindow;
        }
        using var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            FollowsFullscreenRequests = !shooting && options.BenchFrames is null,
            PausesOnFocusLoss = !shooting,
            ScreenshotFolder = Path.Combine(files.DataFolder, "screenshots"),
            ScratchFolder = Path.Combine(files.DataFolder, ScratchFolderName),
            // A benchmark measures what a frame costs, not the cap.
            FrameRateCap = options.BenchFrames is null ? RaylibHostOptions.DefaultFrameRateCap : 0,
            Log = files.Log,
        }, out var failure);
        if (host is null)
        {
            error.WriteLine($"flingfolk: cannot open a window: {failure}. Use --headless to run without one.");
            return CommandLine.ExitNoWindow;
        }
        using var renderer = new RaylibRenderer { ForcedQuality = options.Quality };
        renderer.InterfaceDrawer = host.DrawInterface;
        // A screenshot shows the same picture however busy the machine is: Auto stays at its top step there.
        if (!shooting) host.FrameWorked = renderer.ObserveFrame;
        host.Resized += renderer.Resize;
        // F12 in play: a picture that cannot be written is a warning, and the game goes on.
        if (!shooting) host.ScreenshotFailed += reason => files.Log.Warning(reason);
        using var audio = new RaylibAudioDevice(options.Mute, files.Log);
        var pointer = new ScriptedPointer();
        if (options.Taps.Count > 0) host.Input.Script = pointer;

        // A player's attempt gets a seed of its own, drawn here so --trace and the replay can say which; a screenshot
        // shows the headless draws.
        var seed = options.Seed ?? (shooting ? HeadlessHost.DefaultRandomSeed : Random.Shared.Next());
        if (options.Trace) output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"seed: {seed}"));
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = ContentFolder.Locate(),
            DataFolder = files.DataFolder,
            Log = files.Log,
            SystemClock = files.Clock,
            // A screenshot shows the same moment of the game however fast the machine draws.
            FrameClock = shooting ? new FixedFrameClock() : host.Clock,
            Input = host.Input,
            Renderer = renderer,
            Audio = audio,
            LogsBehaviourFaults = true,
            ScreenWidth = host.Width,
            ScreenHeight = host.Height,
            RandomSeed = seed,
        });
        // Several threads play the very attempt one thread would (see PhysicsThreads), so a window attempt replays
        // headless to the same result; only the drawing thread's share of the machine is left out.
        PhysicsThreads.Apply(runtime.Physics, PhysicsThreads.ForWindow());
        // A game over's progress goes to disk on a worker, so the frame of a win does not wait for the disk.
        runtime.Saves.WritesBehind = true;
        // Compiled during the menu and the intro, rather than in the frame of the first landing.
        Flingfolk.Engine.Physics.PhysicsPrecompile.Start(typeof(FlingfolkGame).Assembly);
        var game = new FlingfolkGame(runtime);
        // A designer running from a content folder of their own gets an EDIT button on each level tile.
        var editable = options.Screenshot is null && options.BenchFrames is null ? EditCommand.WritableContent(out _) : null;
        if (editable is not null)
        {
            using var entered = runtime.Enter();
            LevelEditEntry.IsOffered = true;
        }
        host.EscapeQuits = () => game.IsOnMenu;
        var reload = new LiveReload(game);
        host.ReloadRequested = () => reload.Reload();
        var trace = options.Trace ? new PlayTrace(game, output) : null;
        var bench = options.BenchFrames is { } benchFrames ? new WindowBenchmark(benchFrames) : null;
        var script = new Script(options, host, game, new ScriptedTaps(game, pointer, options.Taps), trace, bench, renderer, audio, output, error);
        try
        {
            game.Boot();
            if (shooting && options.ScreenshotFrames == 1) host.RequestScreenshot(options.Screenshot!);
            // The host tells the game it is quitting when its loop ends, which saves the progress.
            host.Run(runtime, script, () => signals.Requested);
        }
        catch (ContentException exception)
        {
            return RunEnding.BadContent(exception, game, error, files);
        }
        if (editable is not null && EditRequest(game) is { } asset)
        {
            host.EscapeQuits = null;
            host.ReloadRequested = null;
            // The editor draws with a renderer of its own: the game's is left out of its frames and sizes.
            host.FrameWorked = null;
            host.Resized -= renderer.Resize;
            return EditWindow.RunIn(host, files, signals, editable, asset, output, error);
        }
        if (script.ReplayRefusal is { } refusal)
        {
            RunEnding.Verdict(game, error);
            return ReplayPlay.Refuse(error, refusal);
        }
        if (script.ReplayCode is { } replayCode && replayCode != CommandLine.ExitOk)
        {
            RunEnding.Verdict(game, error);
            return replayCode;
        }
        if (script.Failure is { } message)
        {
            RunEnding.Verdict(game, error);
            return CommandLine.Fail(error, [message]);
        }
        if (shooting)
        {
            if (host.LastScreenshot is null)
            {
                error.WriteLine(host.LastScreenshotFailure is { } reason
                    ? $"flingfolk: {reason.TrimEnd('.')}."
                    : "flingfolk: the window closed before the screenshot was taken.");
                RunEnding.Verdict(game, error);
                return CommandLine.ExitFault;
            }
            output.WriteLine($"screenshot: {host.LastScreenshot}");
        }
        bench?.WriteSummary(output);
        if (bench is not null)
        {
            output.WriteLine(WindowBenchmark.QualityLine(renderer.LastStep));
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"quality_steps {renderer.QualitySteps}"));
        }
        return RunEnding.Verdict(game, error);
    }

    /// <summary>The level an EDIT button asked for, by asset, or null.</summary>
    private static string? EditRequest(FlingfolkGame game)
    {
        using var entered = game.Runtime.Enter();
        return LevelEditEntry.Requested is { } index && index < game.LevelCount ? game.Settings.levelsData.levels[index].levelTemplate?.AssetName : null;
    }

    /// <summary>What runs between frames: the level start, the taps, the screenshot countdown.</summary>
    private sealed class Script(
        LaunchOptions options, RaylibHost host, FlingfolkGame game, ScriptedTaps taps, PlayTrace? trace, WindowBenchmark? bench, RaylibRenderer renderer,
        RaylibAudioDevice audio, TextWriter output, TextWriter error)
        : IRunScript
    {
        private long frames;
        private Replay? replay;

        public string? Failure { get; private set; }

        /// <summary>Why the replay asked for cannot be played on this game; null when it can (or none was asked).</summary>
        public string? ReplayRefusal { get; private set; }

        /// <summary>Once the replay's game-over screen showed: exit 0 when it came to the recorded result, else 1.</summary>
        public int? ReplayCode { get; private set; }

        public bool BeforeFrame() => true;

        public bool AfterFrame()
        {
            frames++;
            if (EditAsked()) return false;
            audio.Update(RaylibFrameClock.MeasuredSeconds);
            trace?.AfterFrame();
            if (frames == 1 && options.Level is { } level && !StartLevel(level - 1)) return false;
            if (options.Level is not null) taps.AfterFrame();
            // As the headless bench does, the figures are the frames from the push on: the crowd in flight.
            if (bench is not null && taps.TapsDone > 0)
            {
                bench.Record(RaylibFrameClock.MeasuredSeconds, renderer.LastMeshDraws + renderer.LastParticleCalls, renderer.LastShadowDraws, renderer.LastAllocatedBytes);
                if (bench.Full) return false;
            }
            if (frames == 1 && options.Replay is { } file && !StartReplay(file)) return false;
            if (replay is not null && ReplayCode is null && game.Replays is { PlaybackResult: not null } replays)
                ReplayCode = ReplayPlay.Report(replay, replays, output, error);
            if (options.Level is not null) taps.BeforeFrame();
            if (options.Screenshot is not { } path) return true;
            if (host.LastScreenshot is not null || host.LastScreenshotFailure is not null) return false;
            // The request is made before the last frame so that frame is the one written.
            if (frames >= options.ScreenshotFrames - 1 && !host.ScreenshotPending) host.RequestScreenshot(path);
            return true;
        }

        private bool EditAsked()
        {
            using var entered = game.Runtime.Enter();
            return LevelEditEntry.Requested is not null;
        }

        private bool StartReplay(string file)
        {
            replay = ReplayPlay.Read(file, game.LevelCount, out var problem);
            if (replay is null)
            {
                ReplayRefusal = problem;
                return false;
            }
            var replays = game.Replays;
            var refusal = replays is null ? "the game has no replay keeper" : replays.Refusal(replay);
            if (replays is null || refusal is not null)
            {
                ReplayRefusal = $"replay '{file}' is refused: {refusal}.";
                return false;
            }
            replays.Watch(replay, WatchOrigin.Menu);
            return true;
        }

        private bool StartLevel(int levelIndex)
        {
            if (levelIndex >= game.LevelCount)
            {
                Failure = $"--level {levelIndex + 1} does not exist: the game has {game.LevelCount} levels.";
                return false;
            }
            if (options.BenchCrowd is { } crowd) CrowdGrid.Place(game, levelIndex, crowd);
            game.StartLevel(levelIndex);
            return true;
        }
    }
}
