/*
 * Starts the window with a picture to be taken after a number of frames. Start checks that taps
 * and seed come with a level, has the shared options build the window's LaunchOptions, and passes
 * them through Shoot, which adds the PNG path and the frame count. Shoot is public because a
 * replay in the window uses it on launch options of its own, where --screenshot may be absent.
 */
using System.CommandLine;

namespace Flingfolk.Modes;

/// <summary><c>--screenshot FILE.png</c>: the window plays what the other options start for a number of frames, writes itself to the PNG and exits.</summary>
public sealed class ScreenshotMode(SharedOptions shared) : Mode(shared)
{
    public Option<string?> File { get; } = DeclareFile();

    public override IReadOnlyList<Option> Own => [File];

    public override string Usage => UsageLine("flingfolk --screenshot FILE.png [--frames N] [--data-dir DIR] [--level N [--tap T|perfect[@K] ...] [--seed N]] [--size WxH] [--fullscreen] [--quality Q] [--mute] [--trace]");

    protected override IReadOnlyCollection<Option> Takes =>
        [File, Shared.Frames, Shared.DataDir, Shared.Level, Shared.Taps, Shared.Seed, Shared.Size, Shared.Fullscreen, Shared.Quality, Shared.Mute, Shared.Trace];

    /// <summary>
    /// True whatever else is given, a replay included, so the order in which the modes are asked
    /// decides who handles both together.
    /// </summary>
    public override bool Selects(ParseResult parsed) => SharedOptions.IsGiven(parsed, File);

    /// <summary>
    /// Said when a mode that does not take the option, such as a headless one, is given it.
    /// </summary>
    public override string? Misplaced(Option option) => option == File ? SharedOptions.WindowOnly : null;

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error)
    {
        var level = parsed.GetValue(Shared.Level);
        var taps = Shared.TapValues(parsed);
        // A tap or a seed acts on a played level; without --level the run is refused before a
        // window is opened.
        if (taps.Count > 0 && level is null) return Fail(error, Shared.Misplaced(Shared.Taps)!);
        if (SharedOptions.IsGiven(parsed, Shared.Seed) && level is null) return Fail(error, Shared.Misplaced(Shared.Seed)!);
        return WindowPlay.Run(Shoot(parsed, Shared.Launch(parsed, level, taps)), output, error);
    }

    /// <summary>Adds the screenshot to a window run; a replay in the window takes one too.</summary>
    public LaunchOptions Shoot(ParseResult parsed, LaunchOptions window) => window with
    {
        Screenshot = parsed.GetValue(File) is { } file ? Path.GetFullPath(file) : null,
        ScreenshotFrames = parsed.GetValue(Shared.Frames) ?? LaunchOptions.DefaultScreenshotFrames,
    };

    /// <summary>
    /// Builds the option in a method so that its validator can be attached before the property is
    /// set.
    /// </summary>
    private static Option<string?> DeclareFile()
    {
        var file = new Option<string?>("--screenshot") { Description = "Write the window to this PNG after --frames frames, then exit.", HelpName = "FILE" };
        file.Validators.Add(result =>
        {
            // Case does not count, so shot.PNG passes while shot.jpg is refused. An empty name
            // fails the same test, which is why no separate blank check is needed.
            if (result.GetValueOrDefault<string?>() is { } name && !name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError($"--screenshot writes a PNG: give a file ending in .png, not '{name}'.");
        });
        return file;
    }
}
