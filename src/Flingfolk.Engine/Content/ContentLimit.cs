using System.Globalization;

namespace Flingfolk.Engine.Content;

/// <summary>An allowed range of designer numbers, inclusive at both ends, with what such a number is, in words.</summary>
public sealed record ContentLimit(double Min, double Max, string? Meaning)
{
    public bool Allows(double value) => value >= Min && value <= Max;

    /// <summary>"from 0.001 to 1,000 (a size in world units)".</summary>
    public string Describe()
    {
        var range = $"from {Format(Min)} to {Format(Max)}";
        return Meaning is null ? range : $"{range} ({Meaning})";
    }

    public static string Format(double value) =>
        Math.Abs(value) >= 1000 && value == Math.Floor(value)
            ? value.ToString("#,0", CultureInfo.InvariantCulture)
            : value.ToString("0.######", CultureInfo.InvariantCulture);
}
