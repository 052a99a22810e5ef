/*
 * Plays a recorded attempt from a file, by ReplayPlay without a window or by WindowPlay in one.
 * The file decides what is played, so the options passed in as played are refused with a reason of
 * their own. Start then checks the rest by branch: window options and a frame count do not go with
 * --headless, and in the window a frame count needs a screenshot. The screenshot mode is borrowed
 * for its File option and its Shoot method, so both modes fill in a screenshot alike.
 */
using System.CommandLine;

namespace Flingfolk.Modes;

/// <summary><c>--replay FILE</c>: plays a recorded attempt, headless or in the window (where a screenshot may be taken of it).</summary>
/// <param name="played">The options that choose what is played, which the file decides instead: the level, the taps, the benches.</param>
public sealed class ReplayMode(SharedOptions shared, ScreenshotMode screenshot, IReadOnlyList<Option> played) : Mode(shared)
{
    private const string TakesOnly = "--replay plays the level and the taps of its file: it does not take --level, --tap, --bench or --bench-window.";

    public Option<string?> File { get; } = new Option<string?>("--replay")
    {
        Description = "Play a replay file (such as <data>/replays/level-01.json) and print its result line; with --headless, without a window.",
        HelpName = "FILE",
    }.NotBlank("--replay needs a file name.");

    public override IReadOnlyList<Option> Own => [File];

    public override string Usage => UsageLine("flingfolk --replay FILE [--headless] [--data-dir DIR] [--mute] [--size WxH] [--fullscreen] [--quality Q] [--trace] [--screenshot FILE.png [--frames N]]");

    /// <summary>
    /// The screenshot option is taken from the other mode's instance, because options are compared
    /// as objects and the command line declares each once.
    /// </summary>
    protected override IReadOnlyCollection<Option> Takes =>
        [File, Shared.Headless, Shared.DataDir, Shared.Mute, Shared.Size, Shared.Fullscreen, Shared.Quality, Shared.Trace, screenshot.File, Shared.Frames];

    /// <summary>
    /// Also true beside --headless or --screenshot, whose own modes do not take --replay; this mode
    /// must therefore be asked before them.
    /// </summary>
    public override bool Selects(ParseResult parsed) => SharedOptions.IsGiven(parsed, File);

    public override string? Misplaced(Option option) => option == File ? TakesOnly : null;

    protected override string? Refusal(Option option) => played.Contains(option) ? TakesOnly : null;

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error)
    {
        // Selects has made sure the option was given; the path is resolved against the current
        // directory here.
        var file = Path.GetFullPath(parsed.GetValue(File)!);
        var frames = SharedOptions.IsGiven(parsed, Shared.Frames);
        var shot = SharedOptions.IsGiven(parsed, screenshot.File);
        if (parsed.GetValue(Shared.Headless))
        {
            // Takes lets these through because a replay in the window may use them, so the
            // headless branch has to refuse them itself.
            if (shot || Shared.Window.Any(o => SharedOptions.IsGiven(parsed, o))) return Fail(error, SharedOptions.WindowOnly);
            if (frames) return Fail(error, "--frames is not for --headless --replay: the replay runs to its end.");
            return ReplayPlay.RunHeadless(new ReplayOptions(file, Shared.DataDirectory(parsed)), output, error);
        }
        if (frames && !shot) return Fail(error, Shared.Misplaced(Shared.Frames)!);
        // Level and taps are left empty since the file supplies them. Without --screenshot, Shoot
        // leaves the picture null and the replay simply plays.
        var window = screenshot.Shoot(parsed, Shared.Launch(parsed, null, []) with { Replay = file });
        return WindowPlay.Run(window, output, error);
    }
}
