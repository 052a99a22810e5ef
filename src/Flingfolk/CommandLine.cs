/*
 * Turns the program's arguments into one run and returns its exit code. Run deals with content
 * problems and the worker command first, parses the rest, and hands check over to CheckCommand.
 * For a play it refuses options that do not belong together, stopping at the first conflict
 * through Fail, then gathers the values in a LaunchOptions and calls one of the benchmark, replay,
 * window or headless runners. The order of the tests matters: later ones rely on what earlier ones
 * have ruled out, and the window benchmark fills in a level and taps along the way.
 */
using System.CommandLine;
using System.Globalization;
using Flingfolk.Checking;

namespace Flingfolk;

/// <summary>The program's command line: parses it and starts the run it asks for.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    /// <summary>
    /// ExitFault and ExitNoWindow share this value, so a calling script cannot tell the three apart
    /// by the code alone.
    /// </summary>
    public const int ExitContentError = 1;
    public const int ExitUsage = 2;

    /// <summary>The game's own code failed during the run (logged): a result cannot be trusted.</summary>
    public const int ExitFault = 1;

    /// <summary>The run ended but its progress did not reach the disk (standard error says why).</summary>
    public const int ExitUnsaved = 3;

    /// <summary>The window is not opened when there is no display; the same code as bad content, as both mean "cannot run".</summary>
    public const int ExitNoWindow = 1;

    private const string Usage = "Usage: flingfolk [--headless [--frames N]] [--data-dir DIR] [--level N [--tap T|perfect ...]] [--size WxH] [--fullscreen] [--mute] [--screenshot FILE.png [--frames N]] [--bench-window [--level N] [--crowd N] [--frames N]] [--headless --bench [--level N] [--crowd N] [--frames N] [--threads T]] [--replay FILE [--headless]] | flingfolk check [--level N] [--report FILE] [--jobs J]   (flingfolk --help for more)";

    private const int BenchTaps = 8;
    private const int MaxThreads = 256;

    /// <summary>
    /// The smallest window --size accepts; a size of exactly these values passes.
    /// </summary>
    private const int MinWidth = 320;
    private const int MinHeight = 180;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // This comes before any parsing, so with a content problem even --help and the worker
        // command end here.
        if (ContentFolder.Problem() is { } contentProblem)
        {
            error.WriteLine($"flingfolk: {contentProblem}");
            return ExitNoWindow;
        }
        // The worker is started before the parser is built and is not registered with it, so the
        // help does not list it and it gets its arguments raw. CheckWorker tests them itself.
        if (args.Length > 0 && args[0] == CheckCommand.WorkerName) return CheckWorker.Run(args[1..], output, error);
        // These option objects are also the keys for GetValue further down, so a new option has to
        // be added to the root command and read from the parse result before it has an effect.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and the log (default: $XDG_DATA_HOME/flingfolk or ~/.local/share/flingfolk).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var level = new Option<int?>("--level") { Description = "Play this level (numbered from 1), started through the menu; a headless run quits at game over and prints the result.", HelpName = "N" };
        // Each --tap takes one value: two throws are written --tap 0.4 --tap 0.6, in the order
        // they are to be thrown.
        var taps = new Option<string[]>("--tap")
        {
            Description = "With --level: tap when the aim meter reads T (0 to 1, 'perfect' = 0.5); repeat for later throws.",
            HelpName = "T",
            AllowMultipleArgumentsPerToken = false,
        };
        var size = new Option<string?>("--size") { Description = $"Window size in pixels (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight}).", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles it while playing)." };
        var mute = new Option<bool>("--mute") { Description = "No sound." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the window to this PNG after --frames frames, then exit.", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = $"With --screenshot: frames to run first (default {LaunchOptions.DefaultScreenshotFrames}); with --headless and no --level: frames the menu runs before the report (default {HeadlessRun.StartUpFrames}).", HelpName = "N" };
        var trace = new Option<bool>("--trace") { Description = "In the window: print the scene, the flow state and the clickable buttons (with their centres) as they change, for scripts that drive the game." };
        var benchWindow = new Option<bool>("--bench-window") { Description = $"Play the designed shot (--tap perfect for every throw) of --level (default 1) in the window for --frames frames (default {LaunchOptions.DefaultBenchFrames}), uncapped, then print 'frame_ms median X p95 Y max Z draws D' and the shadow pass's draws." };
        var bench = new Option<bool>("--bench") { Description = $"With --headless: play the designed shot of --level (default 1) and print the frame, physics step, raw physics step, allocation and load figures of --frames frames from the push (default {HeadlessBench.DefaultFrames})." };
        var crowd = new Option<int?>("--crowd") { Description = $"With --bench or --bench-window: replace the level's crowd with a grid of N characters (1 to {HeadlessBench.MaxCrowd}).", HelpName = "N" };
        var threads = new Option<int?>("--threads") { Description = $"With --bench: physics threads (default 1, the main thread alone; at most {MaxThreads}).", HelpName = "T" };
        var replay = new Option<string?>("--replay") { Description = "Play a replay file (such as <data>/replays/level-01.json) and print its result line; with --headless, without a window.", HelpName = "FILE" };
        var root = new RootCommand("Flingfolk: fling a crowd of ragdolls through an obstacle course with one tap.")
        {
            dataDir, headless, level, taps, size, fullscreen, mute, screenshot, frames, trace, benchWindow, bench, crowd, threads, replay,
        };
        var check = CheckCommand.Create();
        root.Subcommands.Add(check);
        // With a subcommand the root needs an action of its own, or a run without "check" would ask for a command.
        root.SetAction(_ => ExitOk);

        var parsed = root.Parse(args);
        // Check goes first because it reports parse errors with its own usage line, while the test
        // below prints the usage of the whole program.
        if (parsed.CommandResult.Command == check) return CheckCommand.Run(parsed, output, error);
        if (parsed.Errors.Count > 0) return Fail(error, parsed.Errors.Select(e => e.Message));
        // An action other than the root's own is --help or --version.
        if (parsed.Action is not null && !ReferenceEquals(parsed.Action, root.Action)) return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });

        // The parser keeps taps as text because 'perfect' is allowed as well as a number; the
        // first value that does not convert ends the run with a usage error.
        var tapValues = new List<float>();
        foreach (var text in parsed.GetValue(taps) ?? [])
        {
            if (!TryParseTap(text, out var value)) return Fail(error, [$"--tap takes a meter value from 0 to 1 or 'perfect', not '{text}'."]);
            tapValues.Add(value);
        }
        var levelNumber = parsed.GetValue(level);
        if (levelNumber is < 1) return Fail(error, [$"--level counts from 1, not {levelNumber}."]);
        if (tapValues.Count > 0 && levelNumber is null) return Fail(error, ["--tap needs --level."]);

        var isHeadless = parsed.GetValue(headless);
        var sizeText = parsed.GetValue(size);
        var screenshotFile = parsed.GetValue(screenshot);
        var frameCount = parsed.GetValue(frames);
        var isFullscreen = parsed.GetValue(fullscreen);
        var isTraced = parsed.GetValue(trace);
        var isBench = parsed.GetValue(benchWindow);
        // Typed taps have to be refused before the block below adds its own, or every window
        // benchmark would look as if --tap had been given.
        if (isBench && (isHeadless || screenshotFile is not null || isTraced || tapValues.Count > 0))
            return Fail(error, ["--bench-window plays the designed shot in the window: it takes --level, --crowd, --frames, --size and --fullscreen, not --headless, --screenshot, --trace or --tap."]);
        if (isBench)
        {
            levelNumber ??= 1;
            // One perfect tap per throw; taps beyond the level's throws are never used.
            for (var i = 0; i < BenchTaps; i++) tapValues.Add(0.5f);
        }
        if (isHeadless && (sizeText is not null || isFullscreen || screenshotFile is not null || isTraced))
            return Fail(error, ["--size, --fullscreen, --screenshot and --trace are for the window, not --headless."]);
        var isHeadlessBench = parsed.GetValue(bench);
        var crowdSize = parsed.GetValue(crowd);
        var threadCount = parsed.GetValue(threads);
        // Since --bench needs --headless and --bench-window has already refused it above, at most
        // one kind of benchmark gets past this point.
        if (isHeadlessBench && (!isHeadless || tapValues.Count > 0))
            return Fail(error, ["--bench runs with --headless and plays the designed shot: it takes --level, --crowd, --frames and --threads, not --tap."]);
        if (!isHeadlessBench && threadCount is not null)
            return Fail(error, ["--threads is for --headless --bench."]);
        if (!isHeadlessBench && !isBench && crowdSize is not null)
            return Fail(error, ["--crowd is for --headless --bench and --bench-window."]);
        // A missing --crowd is null and matches neither bound, so it passes; 1 and the maximum are
        // both accepted.
        if (crowdSize is < 1 or > HeadlessBench.MaxCrowd)
            return Fail(error, [$"--crowd takes 1 to {HeadlessBench.MaxCrowd} characters, not {crowdSize}."]);
        if (threadCount is < 1 or > MaxThreads)
            return Fail(error, [$"--threads takes 1 to {MaxThreads}, not {threadCount}."]);
        // A headless benchmark is let through, because there --frames sets how many frames are
        // measured even when a level is given.
        if (isHeadless && frameCount is not null && levelNumber is not null && !isHeadlessBench)
            return Fail(error, ["--frames is not for --headless --level: the play runs to its game over."]);
        var replayFile = parsed.GetValue(replay);
        if (replayFile is not null && (levelNumber is not null || tapValues.Count > 0 || isBench || isHeadlessBench))
            return Fail(error, ["--replay plays the level and the taps of its file: it does not take --level, --tap, --bench or --bench-window."]);
        if (replayFile is not null && string.IsNullOrWhiteSpace(replayFile))
            return Fail(error, ["--replay needs a file name."]);
        if (replayFile is not null && isHeadless && frameCount is not null)
            return Fail(error, ["--frames is not for --headless --replay: the replay runs to its end."]);
        var dataDirectory = parsed.GetValue(dataDir);
        // An empty folder name would quietly mean the default folder: say so instead of writing somewhere unexpected.
        if (dataDirectory is not null && string.IsNullOrWhiteSpace(dataDirectory))
            return Fail(error, ["--data-dir needs a folder name, not an empty one (leave the option out for the default folder)."]);
        // The defaults stand only when --size is absent. TryParseSize overwrites both values, with
        // 0 for text it cannot split, but a false result returns before they are used.
        var (width, height) = (LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight);
        if (sizeText is not null && !TryParseSize(sizeText, out width, out height))
            return Fail(error, [$"--size takes WIDTHxHEIGHT of at least {MinWidth}x{MinHeight}, such as 1280x720, not '{sizeText}'."]);
        if (screenshotFile is not null && !screenshotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Fail(error, [$"--screenshot writes a PNG: give a file ending in .png, not '{screenshotFile}'."]);
        // A headless level or replay with --frames has been refused by now, so --headless here
        // means the menu run or the headless benchmark.
        if (frameCount is not null && screenshotFile is null && !isHeadless && !isBench) return Fail(error, ["--frames needs --screenshot, --bench-window or --headless."]);
        if (frameCount is < 1) return Fail(error, [$"--frames counts from 1, not {frameCount}."]);

        // Every path the player gave is made absolute now: the window runs with a working folder of its own.
        var options = new LaunchOptions(dataDirectory is null ? null : Path.GetFullPath(dataDirectory), isHeadless, levelNumber, tapValues)
        {
            Width = width,
            Height = height,
            Fullscreen = isFullscreen,
            Mute = parsed.GetValue(mute),
            Screenshot = screenshotFile is null ? null : Path.GetFullPath(screenshotFile),
            ScreenshotFrames = frameCount ?? LaunchOptions.DefaultScreenshotFrames,
            HeadlessFrames = isHeadless ? frameCount : null,
            Trace = isTraced,
            Replay = replayFile is null ? null : Path.GetFullPath(replayFile),
            BenchFrames = isBench ? frameCount ?? LaunchOptions.DefaultBenchFrames : null,
            BenchCrowd = isBench ? crowdSize : null,
            Bench = isHeadlessBench ? new BenchOptions(crowdSize, frameCount ?? HeadlessBench.DefaultFrames, threadCount ?? 1) : null,
        };
        // The order picks the run. A benchmark is headless too, so it has to be taken before the
        // tests on Headless, and its level defaults to 1 only here. A replay in a window goes on
        // to WindowPlay with Replay set. The last line is left with the other headless runs, told
        // apart by whether a level was given.
        if (options.Bench is not null) return HeadlessBench.Run(options with { Level = levelNumber ?? 1 }, output, error);
        if (options.Replay is not null && options.Headless) return ReplayPlay.RunHeadless(options, output, error);
        if (!options.Headless) return WindowPlay.Run(options, output, error);
        return options.Level is null ? HeadlessRun.Run(options, output, error) : HeadlessPlay.Run(options, output, error);
    }

    private static bool TryParseTap(string text, out float value)
    {
        if (string.Equals(text, "perfect", StringComparison.OrdinalIgnoreCase))
        {
            // The same value as CheckRun.DesignedTap, so a perfect tap here is the shot a check
            // calls designed. The two are written separately and have to be kept equal.
            value = 0.5f;
            return true;
        }
        // The invariant culture makes 0.5 read the same on every machine. NaN can parse as a float
        // but fails both comparisons, so it is refused just as -0.1 and 1.5 are.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= 1;
    }

    /// <summary>
    /// Takes whole pixels only: 1280x720 gives 1280 and 720, while 1280, 1280x720x2 and +1280x720
    /// are refused for their form and 300x720 for being narrower than MinWidth. Neither side may
    /// exceed 16384. After a false result the out values may be half filled and mean nothing.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // The chain of conditions below can stop before it reaches either out argument, so both
        // need a value first.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= MinWidth && height >= MinHeight && width <= 16384 && height <= 16384;
    }

    /// <summary>
    /// Prints each message on a line of its own and the usage once after them, then returns the
    /// usage exit code so that callers can report and leave in one statement. The check command
    /// passes its own usage; calls that pass none get the program's.
    /// </summary>
    internal static int Fail(TextWriter error, IEnumerable<string> messages, string usage = Usage)
    {
        foreach (var message in messages) error.WriteLine($"flingfolk: {message}");
        error.WriteLine(usage);
        return ExitUsage;
    }
}
