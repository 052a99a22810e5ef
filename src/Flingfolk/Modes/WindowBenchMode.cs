/*
 * Plays a level in the window with scripted perfect taps for a set number of frames. Selects looks
 * at the flag, Takes lists the options accepted beside it, and Refusal and Misplaced supply the
 * message for those that do not fit. Start builds the window's options through the shared Launch,
 * adds the bench's own values and returns the exit code of WindowPlay.Run.
 */
using System.CommandLine;

namespace Flingfolk.Modes;

/// <summary><c>--bench-window</c>: the designed shot of a level in the window, uncapped, with its frame and draw figures.</summary>
public sealed class WindowBenchMode(SharedOptions shared, Option screenshot) : Mode(shared)
{
    private const string TakesOnly = "--bench-window plays the designed shot in the window: it takes --level, --crowd, --frames, --size, --fullscreen and --quality, not --headless, --screenshot, --trace or --tap.";

    /// <summary>One perfect tap per throw; taps beyond the level's throws are never used.</summary>
    private const int Taps = 8;

    public Option<bool> Flag { get; } = new("--bench-window")
    {
        Description = $"Play the designed shot (--tap perfect for every throw) of --level (default 1) in the window for --frames frames (default {LaunchOptions.DefaultBenchFrames}), uncapped, then print 'frame_ms median X p95 Y max Z draws D', the shadow pass's draws, the drawing's allocation, 'quality Q render_scale S' (what the last frame was drawn at) and 'quality_steps N' (how often Auto changed it).",
    };

    public override IReadOnlyList<Option> Own => [Flag];

    public override string Usage => UsageLine("flingfolk --bench-window [--level N] [--crowd N] [--frames F] [--size WxH] [--fullscreen] [--quality Q] [--data-dir DIR] [--mute]");

    protected override IReadOnlyCollection<Option> Takes =>
        [Flag, Shared.Level, Shared.Crowd, Shared.Frames, Shared.Size, Shared.Fullscreen, Shared.Quality, Shared.DataDir, Shared.Mute];

    /// <summary>
    /// Reads the value, not mere presence, so --bench-window false does not select this mode.
    /// </summary>
    public override bool Selects(ParseResult parsed) => parsed.GetValue(Flag);

    public override string? Misplaced(Option option) => option == Flag ? TakesOnly : null;

    /// <summary>
    /// The screenshot option is not part of Shared, so the constructor receives its instance for
    /// this comparison. Other options give null, meaning no message from here.
    /// </summary>
    protected override string? Refusal(Option option) =>
        option == Shared.Headless || option == screenshot || option == Shared.Trace || option == Shared.Taps ? TakesOnly : null;

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error)
    {
        // Eight equal taps of value 0.5 on pass 1: the first throw goes the first time the meter
        // reads the middle, later ones as soon as the crowd rests. BenchFrames and BenchCrowd are
        // added with "with" because Launch reads neither --frames nor --crowd.
        var window = Shared.Launch(parsed, parsed.GetValue(Shared.Level) ?? 1, Enumerable.Repeat(new ScriptedTap(ScriptedTap.Perfect), Taps).ToList()) with
        {
            BenchFrames = parsed.GetValue(Shared.Frames) ?? LaunchOptions.DefaultBenchFrames,
            BenchCrowd = parsed.GetValue(Shared.Crowd),
        };
        return WindowPlay.Run(window, output, error);
    }
}
