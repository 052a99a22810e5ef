using System.Globalization;

namespace Flingfolk.Game.Replays;

/// <summary>How an attempt ended: won or lost, the stars the attempt drew, the throws and the time in flight.</summary>
public readonly record struct ReplayResult(bool Won, int Stars, int Throws, double FlightSeconds)
{
    /// <summary>The result line headless play prints.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture, $"result: {(Won ? "Win" : "Loose")} stars: {Stars} throws: {Throws} flight: {FlightSeconds:0.00}s");

    /// <summary>Whether this win beats <paramref name="other"/>: more stars, then fewer throws, then a shorter flight.</summary>
    public bool Beats(ReplayResult other)
    {
        if (Won != other.Won) return Won;
        if (Stars != other.Stars) return Stars > other.Stars;
        if (Throws != other.Throws) return Throws < other.Throws;
        return FlightSeconds < other.FlightSeconds;
    }
}
