using System.Globalization;
using Flingfolk.Engine.Hosting;

namespace Flingfolk.Checking;

/// <summary>
/// One scripted attempt as a player could play it: every throw tapped at <see cref="Tap"/> on pass
/// <see cref="Pass"/> (see <see cref="ScriptedTap"/>), with the game's random source started from <see cref="Seed"/>.
/// Written <c>T@K#S</c> between a check and its workers.
/// </summary>
public readonly record struct Attempt(float Tap, int Pass = 1, int Seed = HeadlessHost.DefaultRandomSeed)
{
    /// <summary>The headless default: first pass, default seed, as <c>--tap T</c> plays it.</summary>
    public static implicit operator Attempt(float tap) => new(tap);

    public ScriptedTap Throw => new(Tap, Pass);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Tap:R}@{Pass}#{Seed}");

    public static bool TryParse(string text, out Attempt attempt)
    {
        attempt = default;
        var at = text.IndexOf('@');
        var hash = text.IndexOf('#');
        if (at < 0 || hash < at) return false;
        if (!float.TryParse(text.AsSpan(0, at), NumberStyles.Float, CultureInfo.InvariantCulture, out var tap) || tap is < 0 or > 1) return false;
        if (!int.TryParse(text.AsSpan(at + 1, hash - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pass) || pass is < 1 or > ScriptedTap.MaxPass) return false;
        if (!int.TryParse(text.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return false;
        attempt = new Attempt(tap, pass, seed);
        return true;
    }
}
