/*
 * Declares the command-line options that several modes share and turns their parsed text into
 * typed values. Each option checks its own value while the command line is parsed, through Within,
 * NotBlank or one of the parsers below, which report bad text with AddError. Misplaced compares
 * options by reference, so a mode has to list the instances of the same SharedOptions object it
 * later asks. Once parsing is done, Launch gathers the window's values into one LaunchOptions,
 * while values whose default depends on the mode stay null for that mode to fill in.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Modes;

/// <summary>
/// The options more than one mode takes, declared once: their help, the values they accept, and what each is for
/// when a mode that does not take it is given it.
/// </summary>
public sealed class SharedOptions
{
    /// <summary>Said when a headless mode is given an option of the window.</summary>
    public const string WindowOnly = "--size, --fullscreen, --quality, --screenshot and --trace are for the window, not --headless.";

    /// <summary>
    /// The type is written out because the chained NotBlank call leaves a bare new(...) without a
    /// target type; the same holds for the options that end in Within.
    /// </summary>
    public Option<string?> DataDir { get; } = new Option<string?>("--data-dir")
    {
        Description = "Folder for saved progress and the log (default: $XDG_DATA_HOME/flingfolk or ~/.local/share/flingfolk).",
        HelpName = "DIR",
    }.NotBlank("--data-dir needs a folder name, not an empty one (leave the option out for the default folder).");

    /// <summary>Most frames any mode runs: under five hours of play at 60 frames a second, a bench's figures under 100 MB.</summary>
    public const int MaxFrames = 1_000_000;

    public Option<bool> Headless { get; } = new("--headless") { Description = "Run without a window." };

    /// <summary>
    /// Null when left out, so a mode can tell "no level" from level 1 and choose its own default.
    /// </summary>
    public Option<int?> Level { get; } = LevelOption("Play this level (numbered from 1), started through the menu; a headless run quits at game over and prints the result.");

    /// <summary>
    /// Each --tap takes one value, so two throws are written --tap 0.3 --tap perfect@2; ParseTaps
    /// then sees both tokens together, in the order given, which is the order of the throws.
    /// </summary>
    public Option<ScriptedTap[]> Taps { get; } = new("--tap")
    {
        Description = "With --level: tap when the aim meter reads T (0 to 1, 'perfect' = 0.5); repeat for later throws. T@K taps on the K-th time the meter reads T, or for a later throw K - 1 seconds after the crowd has come to rest.",
        HelpName = "T[@K]",
        AllowMultipleArgumentsPerToken = false,
        CustomParser = ParseTaps,
    };

    /// <summary>
    /// Zero is a valid seed, so "not given" has to be null rather than 0.
    /// </summary>
    public Option<int?> Seed { get; } = new Option<int?>("--seed")
    {
        Description = $"Seed of the game's random source (default headless: {Flingfolk.Engine.Hosting.HeadlessHost.DefaultRandomSeed}; the window draws one).",
        HelpName = "N",
    }.Within(0, int.MaxValue, n => $"--seed takes a whole number from 0 to {int.MaxValue}, not {n}.");

    public Option<int?> Fps { get; } = new Option<int?>("--fps")
    {
        Description = $"With --headless --level: frames a second of the play's clock (default {HeadlessOptions.DefaultFramesPerSecond}), to replay what a player's window saw at its own rate.",
        HelpName = "N",
    }.Within(HeadlessOptions.MinFramesPerSecond, HeadlessOptions.MaxFramesPerSecond, n => $"--fps takes {HeadlessOptions.MinFramesPerSecond} to {HeadlessOptions.MaxFramesPerSecond} frames a second, not {n}.");

    /// <summary>
    /// Null when left out; Launch then puts in WindowSize.Default.
    /// </summary>
    public Option<WindowSize?> Size { get; } = new("--size")
    {
        Description = $"Window size in pixels (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight}).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    public Option<bool> Fullscreen { get; } = new("--fullscreen") { Description = "Start fullscreen (F11 toggles it while playing)." };

    public Option<bool> Mute { get; } = new("--mute") { Description = "No sound." };

    public Option<GraphicsQuality?> Quality { get; } = new("--quality")
    {
        Description = "Graphics quality for this run, whatever the settings say: auto (steps quality and render scale to hold 60 frames a second), high, medium or low. The settings file is not changed.",
        HelpName = "Q",
        CustomParser = ParseQuality,
    };

    /// <summary>
    /// The default differs from mode to mode, so none is set here: null reaches the mode, which
    /// supplies its own number. Zero is refused, so a given count is at least 1.
    /// </summary>
    public Option<int?> Frames { get; } = new Option<int?>("--frames")
    {
        Description = $"With --screenshot: frames to run first (default {LaunchOptions.DefaultScreenshotFrames}); with --headless and no --level: frames the menu runs before the report (default {HeadlessRun.StartUpFrames}); with a bench: frames measured from the push (default {HeadlessBench.DefaultFrames}).",
        HelpName = "N",
    }.Within(1, MaxFrames, n => $"--frames takes 1 to {MaxFrames}, not {n}.");

    public Option<bool> Trace { get; } = new("--trace") { Description = "In the window: print the scene, the flow state and the clickable buttons (with their centres) as they change, for scripts that drive the game." };

    /// <summary>
    /// Launch does not read this option; a mode that takes it must pass the value on itself, as the
    /// window bench does.
    /// </summary>
    public Option<int?> Crowd { get; } = new Option<int?>("--crowd")
    {
        Description = $"With --bench or --bench-window: replace the level's crowd with a grid of N characters (1 to {HeadlessBench.MaxCrowd}).",
        HelpName = "N",
    }.Within(1, HeadlessBench.MaxCrowd, n => $"--crowd takes 1 to {HeadlessBench.MaxCrowd} characters, not {n}.");

    /// <summary>In the order the root's help lists them.</summary>
    public IReadOnlyList<Option> All => [DataDir, Headless, Level, Taps, Seed, Fps, Size, Fullscreen, Quality, Mute, Frames, Trace, Crowd];

    /// <summary>The options only a window has a use for.</summary>
    public IReadOnlyList<Option> Window => [Size, Fullscreen, Quality, Trace];

    /// <summary>A <c>--level</c> option: numbered from 1 as on screen.</summary>
    public static Option<int?> LevelOption(string description) =>
        new Option<int?>("--level") { Description = description, HelpName = "N" }.Within(1, int.MaxValue, n => $"--level counts from 1, not {n}.");

    /// <summary>What a shared option is for, said when a mode that does not take it is given it.</summary>
    public string? Misplaced(Option option)
    {
        // Compares instances, not names. An option with no message here, such as --data-dir,
        // --level or --mute, falls through to null.
        if (option == Crowd) return "--crowd is for --headless --bench and --bench-window.";
        if (option == Frames) return "--frames needs --screenshot, --bench-window or --headless.";
        if (option == Taps) return "--tap needs --level.";
        if (option == Fps) return "--fps is for --headless --level N.";
        if (option == Seed) return "--seed is for playing a level: --level N, headless or in the window.";
        // One message covers both directions: --headless given to a window mode, and --size,
        // --fullscreen, --quality or --trace given to a mode without a window.
        if (option == Headless || Window.Contains(option)) return WindowOnly;
        return null;
    }

    /// <summary>The options given on the command line, in the order they were given.</summary>
    public static IEnumerable<Option> Given(ParseResult parsed) =>
        parsed.CommandResult.Children.OfType<OptionResult>().Where(r => !r.Implicit).Select(r => r.Option).Distinct();

    /// <summary>
    /// False both when the option has no result and when its result only comes from a default. It
    /// tests presence, not value: --headless false counts as given although its value is false.
    /// </summary>
    public static bool IsGiven(ParseResult parsed, Option option) => parsed.GetResult(option) is { Implicit: false };

    /// <summary>The data folder made absolute now: the window runs with a working folder of its own.</summary>
    public string? DataDirectory(ParseResult parsed) => parsed.GetValue(DataDir) is { } folder ? Path.GetFullPath(folder) : null;

    /// <summary>
    /// An empty list stands for no script, so callers need no null check.
    /// </summary>
    public IReadOnlyList<ScriptedTap> TapValues(ParseResult parsed) => parsed.GetValue(Taps) ?? [];

    /// <summary>The window's part of what the window modes share: data folder, size, fullscreen, quality, sound, trace, seed.</summary>
    public LaunchOptions Launch(ParseResult parsed, int? level, IReadOnlyList<ScriptedTap> taps)
    {
        // Size is one nullable value, so width and height are either both given or both default.
        var size = parsed.GetValue(Size) ?? WindowSize.Default;
        // Level and taps come from the caller instead of the parse result, which lets a mode
        // script its own throws or pick a default level. A null Seed or Quality is passed on as
        // null.
        return new LaunchOptions(DataDirectory(parsed), level, taps)
        {
            Seed = parsed.GetValue(Seed),
            Width = size.Width,
            Height = size.Height,
            Fullscreen = parsed.GetValue(Fullscreen),
            Quality = parsed.GetValue(Quality),
            Mute = parsed.GetValue(Mute),
            Trace = parsed.GetValue(Trace),
        };
    }

    /// <summary>
    /// Turns all --tap tokens into throws: perfect@2 becomes value 0.5 on pass 2 and 0.3 becomes
    /// value 0.3 on pass 1, while 1.2 and 0.3@0 are out of range.
    /// </summary>
    private static ScriptedTap[] ParseTaps(ArgumentResult result)
    {
        var values = new ScriptedTap[result.Tokens.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var text = result.Tokens[i].Value;
            if (!ScriptedTap.TryParse(text, out values[i]))
            {
                result.AddError($"--tap takes a meter value from 0 to 1 or 'perfect', optionally followed by @K for the K-th pass (K from 1 to {ScriptedTap.MaxPass}), not '{text}'.");
                // The first bad value ends the parsing, so one error is reported; the empty array
                // only satisfies the return type, since AddError has already failed the parse.
                return [];
            }
        }
        return values;
    }

    private static GraphicsQuality? ParseQuality(ArgumentResult result)
    {
        // With no token, indexing Tokens[0] would throw; the empty text goes through the same
        // check as anything typed.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (GraphicsQualityNames.TryParse(text, out var quality)) return quality;
        result.AddError($"--quality takes auto, high, medium or low, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Accepts exactly two whole numbers around an x of either case: 1280x720 and 1280X720 pass,
    /// while 1280 and 1280x720x2 split into the wrong number of parts.
    /// </summary>
    internal static WindowSize? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        // The length test must come first, since it guards parts[1]. NumberStyles.None allows
        // digits alone, so signs and spaces fail, and a number too big for int makes TryParse
        // false instead of throwing. Both limits are inclusive: 320x180 passes, 319x180 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= WindowSize.MinWidth and <= WindowSize.MaxSide && height is >= WindowSize.MinHeight and <= WindowSize.MaxSide)
            return new WindowSize(width, height);
        result.AddError($"--size takes WIDTHxHEIGHT of at least {WindowSize.MinWidth}x{WindowSize.MinHeight}, such as 1280x720, not '{text}'.");
        return null;
    }
}
