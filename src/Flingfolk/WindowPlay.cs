using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Raylib;
using Flingfolk.Engine.Timing;
using Flingfolk.Game;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;

namespace Flingfolk;

/// <summary>
/// The game in a window: from the menu, or straight into a level (through the scene loader, after the menu's
/// start-up, as headless play does), with scripted taps if asked, and an optional screenshot run that exits.
/// </summary>
public static class WindowPlay
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        using var files = new PlayerFiles(options.DataDirectory, error);
        var shooting = options.Screenshot is not null;
        using var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            PausesOnFocusLoss = !shooting,
            ScreenshotFolder = Path.Combine(files.DataFolder, "screenshots"),
        }, out var failure);
        if (host is null)
        {
            error.WriteLine($"flingfolk: cannot open a window: {failure}. Use --headless to run without one.");
            return CommandLine.ExitNoWindow;
        }
        using var renderer = new RaylibRenderer();
        renderer.InterfaceDrawer = host.DrawInterface;
        host.Resized += renderer.Resize;
        using var audio = new RaylibAudioDevice(options.Mute, files.Log);
        var pointer = new ScriptedPointer();
        if (options.Taps.Count > 0) host.Input.Script = pointer;

        GameStatics.Reset();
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
            RandomSeed = shooting ? Engine.Hosting.HeadlessHost.DefaultRandomSeed : null,
        });
        host.EscapeQuits = () => EngineObject.Exists(runtime.FindFirst<MainMenu>());
        var trace = options.Trace ? new PlayTrace(runtime, output) : null;
        var script = new Script(options, host, new ScriptedTaps(runtime, pointer, options.Taps), trace);
        // Ctrl+C in the terminal ends the game as the close button does, so progress is saved.
        ConsoleCancelEventHandler interrupt = (_, args) =>
        {
            args.Cancel = true;
            script.Interrupted = true;
        };
        Console.CancelKeyPress += interrupt;
        try
        {
            runtime.Scenes.LoadScene(0);
            if (shooting && options.ScreenshotFrames == 1) host.RequestScreenshot(options.Screenshot!);
            host.Run(runtime, script.BetweenFrames);
        }
        catch (ContentException exception)
        {
            error.WriteLine($"flingfolk: bad content: {exception.Message}");
            return CommandLine.ExitContentError;
        }
        finally
        {
            Console.CancelKeyPress -= interrupt;
        }
        if (script.Failure is { } message) return CommandLine.Fail(error, [message]);
        if (shooting)
        {
            if (host.LastScreenshot is null)
            {
                error.WriteLine("flingfolk: the window closed before the screenshot was taken.");
                return CommandLine.ExitNoWindow;
            }
            output.WriteLine($"screenshot: {host.LastScreenshot}");
        }
        return CommandLine.ExitOk;
    }

    /// <summary>What runs between frames: the level start, the taps, the screenshot countdown.</summary>
    private sealed class Script(LaunchOptions options, RaylibHost host, ScriptedTaps taps, PlayTrace? trace)
    {
        private long frames;
        private volatile bool interrupted;

        public string? Failure { get; private set; }

        /// <summary>Set from the console's interrupt thread; the loop stops after the current frame.</summary>
        public bool Interrupted
        {
            get => interrupted;
            set => interrupted = value;
        }

        public bool BetweenFrames()
        {
            if (interrupted) return false;
            frames++;
            trace?.AfterFrame();
            if (frames == 1 && options.Level is { } level && !StartLevel(level - 1)) return false;
            if (options.Level is not null)
            {
                taps.AfterFrame();
                taps.BeforeFrame();
            }
            if (options.Screenshot is not { } path) return true;
            if (host.LastScreenshot is not null) return false;
            // The request is made before the last frame so that frame is the one written.
            if (frames >= options.ScreenshotFrames - 1 && !host.ScreenshotPending) host.RequestScreenshot(path);
            return true;
        }

        private bool StartLevel(int levelIndex)
        {
            var catalogue = Data.GameData?.levelsData.levels.Count ?? 0;
            if (levelIndex >= catalogue)
            {
                Failure = $"--level {levelIndex + 1} does not exist: the game has {catalogue} levels.";
                return false;
            }
            Singleton.loadingController!.LoadLevel(levelIndex, 0);
            return true;
        }
    }
}
