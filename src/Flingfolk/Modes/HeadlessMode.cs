/*
 * Runs the game without a window in one of two ways, chosen by whether --level is given:
 * HeadlessRun reports from the menu, HeadlessPlay plays the level by script. Start refuses options
 * that belong to the other way, then builds one HeadlessOptions record that serves both.
 */
using System.CommandLine;

namespace Flingfolk.Modes;

/// <summary><c>--headless</c>: with no window, the menu's report of the catalogue and progress, or one level played by script.</summary>
public sealed class HeadlessMode(SharedOptions shared) : Mode(shared)
{
    public override string Usage => UsageLine("flingfolk --headless [--frames N] [--data-dir DIR] [--mute] | flingfolk --headless --level N [--tap T|perfect[@K] ...] [--seed N] [--fps N] [--data-dir DIR] [--mute]");

    protected override IReadOnlyCollection<Option> Takes =>
        [Shared.Headless, Shared.Level, Shared.Taps, Shared.Seed, Shared.Fps, Shared.Frames, Shared.DataDir, Shared.Mute];

    /// <summary>
    /// Matches every parse with --headless, the bench and a headless replay included, so the modes
    /// for those must be asked first; this one would refuse their options.
    /// </summary>
    public override bool Selects(ParseResult parsed) => parsed.GetValue(Shared.Headless);

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error)
    {
        var level = parsed.GetValue(Shared.Level);
        var taps = Shared.TapValues(parsed);
        var frames = parsed.GetValue(Shared.Frames);
        var seed = parsed.GetValue(Shared.Seed);
        // Taps, seed and frame rate have a use only in a played level: --headless --seed 7 stops
        // with a usage error instead of ignoring the seed.
        if (taps.Count > 0 && level is null) return Fail(error, Shared.Misplaced(Shared.Taps)!);
        if (seed is not null && level is null) return Fail(error, Shared.Misplaced(Shared.Seed)!);
        var fps = parsed.GetValue(Shared.Fps);
        if (fps is not null && level is null) return Fail(error, Shared.Misplaced(Shared.Fps)!);
        if (level is not null && frames is not null) return Fail(error, "--frames is not for --headless --level: the play runs to its game over.");
        // When a level is played the frame count is null by now, so the record carries the menu's
        // default, which that play has no use for.
        var options = new HeadlessOptions(Shared.DataDirectory(parsed), level, taps, frames ?? HeadlessRun.StartUpFrames, seed ?? Flingfolk.Engine.Hosting.HeadlessHost.DefaultRandomSeed, fps ?? HeadlessOptions.DefaultFramesPerSecond);
        return level is null ? HeadlessRun.Run(options, output, error) : HeadlessPlay.Run(options, output, error);
    }
}
