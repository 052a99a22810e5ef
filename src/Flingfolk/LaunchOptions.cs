namespace Flingfolk;

/// <summary>What the command line asked for.</summary>
/// <param name="Level">The level to play as numbered on screen (from 1), or null for the menu.</param>
/// <param name="Taps">Meter values at which to tap, in order (0.5 is a perfect tap).</param>
public sealed record LaunchOptions(string? DataDirectory, bool Headless, int? Level, IReadOnlyList<float> Taps);
