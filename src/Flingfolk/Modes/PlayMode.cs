using System.CommandLine;

namespace Flingfolk.Modes;

/// <summary>The window, from the menu or the level asked for: what a player starts with no mode flag.</summary>
public sealed class PlayMode(SharedOptions shared) : Mode(shared)
{
    /// <summary>The program's whole usage: with no mode flag the player may have meant any of them.</summary>
    public override string Usage => CommandLine.Usage;

    protected override IReadOnlyCollection<Option> Takes =>
        [Shared.DataDir, Shared.Level, Shared.Taps, Shared.Seed, Shared.Size, Shared.Fullscreen, Shared.Quality, Shared.Mute, Shared.Trace];

    public override bool Selects(ParseResult parsed) => true;

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error)
    {
        var level = parsed.GetValue(Shared.Level);
        var taps = Shared.TapValues(parsed);
        if (taps.Count > 0 && level is null) return Fail(error, Shared.Misplaced(Shared.Taps)!);
        if (SharedOptions.IsGiven(parsed, Shared.Seed) && level is null) return Fail(error, Shared.Misplaced(Shared.Seed)!);
        return WindowPlay.Run(Shared.Launch(parsed, level, taps), output, error);
    }
}
