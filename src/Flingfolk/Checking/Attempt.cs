using System.Globalization;
using System.Text;
using Flingfolk.Engine.Hosting;
using Flingfolk.Modes;

namespace Flingfolk.Checking;

/// <summary>
/// One scripted attempt as a player could play it: every throw tapped at <see cref="Tap"/> on pass
/// <see cref="Pass"/> (see <see cref="ScriptedTap"/>), with the game's random source started from <see cref="Seed"/>
/// and the frame clock at <see cref="Fps"/> frames a second. Written <c>T@K#S/F</c> between a check and its workers.
/// </summary>
public readonly record struct Attempt(float Tap, int Pass = 1, int Seed = HeadlessHost.DefaultRandomSeed, int Fps = HeadlessOptions.DefaultFramesPerSecond)
{
    /// <summary>The headless default: first pass, default seed, 60 frames a second, as <c>--tap T</c> plays it.</summary>
    public static implicit operator Attempt(float tap) => new(tap);

    public ScriptedTap Throw => new(Tap, Pass);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Tap:R}@{Pass}#{Seed}/{Fps}");

    /// <summary>
    /// The command line that plays this attempt again on its own, each of the level's throws tapped the same way
    /// (a later throw needs its own <c>@K</c>, or it would go at once).
    /// </summary>
    public string CommandLine(int levelNumber, int throws)
    {
        var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"flingfolk --headless --level {levelNumber} --seed {Seed}"));
        if (Fps != HeadlessOptions.DefaultFramesPerSecond) line.Append(CultureInfo.InvariantCulture, $" --fps {Fps}");
        var tap = Tap == ScriptedTap.Perfect ? "perfect" : Tap.ToString("0.00##", CultureInfo.InvariantCulture);
        var each = Pass == 1 ? tap : string.Create(CultureInfo.InvariantCulture, $"{tap}@{Pass}");
        for (var i = 0; i < Math.Max(1, throws); i++) line.Append(" --tap ").Append(each);
        return line.ToString();
    }

    public static bool TryParse(string text, out Attempt attempt)
    {
        attempt = default;
        var at = text.IndexOf('@');
        var hash = text.IndexOf('#');
        var slash = text.IndexOf('/');
        if (at < 0 || hash < at || slash < hash) return false;
        if (!float.TryParse(text.AsSpan(0, at), NumberStyles.Float, CultureInfo.InvariantCulture, out var tap) || tap is < 0 or > 1) return false;
        if (!int.TryParse(text.AsSpan(at + 1, hash - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pass) || pass is < 1 or > ScriptedTap.MaxPass) return false;
        if (!int.TryParse(text.AsSpan(hash + 1, slash - hash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return false;
        if (!int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var fps)
            || fps is < HeadlessOptions.MinFramesPerSecond or > HeadlessOptions.MaxFramesPerSecond) return false;
        attempt = new Attempt(tap, pass, seed, fps);
        return true;
    }
}
