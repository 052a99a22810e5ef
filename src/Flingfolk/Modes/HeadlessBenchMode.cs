/*
 * Gathers the options of a headless bench into BenchOptions, fills in what was not given and
 * starts HeadlessBench.Run. It is selected only when --headless and --bench are both given;
 * --bench without the other goes to another mode, and Misplaced holds the words for refusing it
 * there. Start has no combinations to check, because each option it takes has a meaning without
 * the others.
 */
using System.CommandLine;

namespace Flingfolk.Modes;

/// <summary><c>--headless --bench</c>: the designed shot of a level with no window, timed frame by frame beside the raw physics.</summary>
public sealed class HeadlessBenchMode(SharedOptions shared) : Mode(shared)
{
    /// <summary>
    /// Serves two refusals: --bench given to another mode, and --tap given to this one.
    /// </summary>
    private const string TakesOnly = "--bench runs with --headless and plays the designed shot: it takes --level, --crowd, --frames and --threads, not --tap.";

    private const int MaxThreads = PhysicsThreads.Max;

    public Option<bool> Flag { get; } = new("--bench")
    {
        Description = $"With --headless: play the designed shot of --level (default 1) and print the frame, physics step, raw physics step, allocation and load figures of --frames frames from the push (default {HeadlessBench.DefaultFrames}).",
    };

    /// <summary>
    /// Null when not given, which Start turns into 1; Within refuses 0 and anything above the
    /// maximum.
    /// </summary>
    public Option<int?> Threads { get; } = new Option<int?>("--threads")
    {
        Description = $"With --bench: physics threads (default 1, the main thread alone; at most {MaxThreads}).",
        HelpName = "T",
    }.Within(1, MaxThreads, n => $"--threads takes 1 to {MaxThreads}, not {n}.");

    public override IReadOnlyList<Option> Own => [Flag, Threads];

    public override string Usage => UsageLine("flingfolk --headless --bench [--level N] [--crowd N] [--frames F] [--threads T] [--data-dir DIR] [--mute]");

    protected override IReadOnlyCollection<Option> Takes =>
        [Shared.Headless, Flag, Shared.Level, Shared.Crowd, Shared.Frames, Threads, Shared.DataDir, Shared.Mute];

    /// <summary>
    /// HeadlessMode selects on --headless alone and the first match wins, so this mode has to be
    /// asked before it.
    /// </summary>
    public override bool Selects(ParseResult parsed) => parsed.GetValue(Shared.Headless) && parsed.GetValue(Flag);

    public override string? Misplaced(Option option) =>
        option == Flag ? TakesOnly : option == Threads ? "--threads is for --headless --bench." : null;

    /// <summary>
    /// A tap gets the bench's own reason, as the shot is already designed; null leaves other
    /// options to the general words of what they are for.
    /// </summary>
    protected override string? Refusal(Option option) => option == Shared.Taps ? TakesOnly : null;

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error)
    {
        // With no further options this asks for level 1 on one thread; the crowd stays null, which
        // keeps the level's own characters.
        var bench = new BenchOptions(
            Shared.DataDirectory(parsed),
            parsed.GetValue(Shared.Level) ?? 1,
            parsed.GetValue(Shared.Crowd),
            parsed.GetValue(Shared.Frames) ?? HeadlessBench.DefaultFrames,
            parsed.GetValue(Threads) ?? 1);
        return HeadlessBench.Run(bench, output, error);
    }
}
