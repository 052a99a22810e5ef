namespace Flingfolk.Modes;

/// <summary>What a run with no window was asked for: the menu's report, or one level played by script.</summary>
/// <param name="DataDirectory">The data folder, or null for the player's own.</param>
/// <param name="Level">The level to play, numbered from 1, or null for the menu's report.</param>
/// <param name="Taps">Meter values at which to tap, in order (0.5 is a perfect tap).</param>
/// <param name="MenuFrames">Frames the menu runs before its report, when no level is played.</param>
/// <param name="Seed">Seed of the game's random source (the headless default unless asked).</param>
/// <param name="FramesPerSecond">Frames a second of the fixed clock: physics steps stay 50 a second whatever it is.</param>
public sealed record HeadlessOptions(
    string? DataDirectory,
    int? Level,
    IReadOnlyList<ScriptedTap> Taps,
    int MenuFrames,
    int Seed = Flingfolk.Engine.Hosting.HeadlessHost.DefaultRandomSeed,
    int FramesPerSecond = HeadlessOptions.DefaultFramesPerSecond)
{
    public const int DefaultFramesPerSecond = 60;

    // Slower than 20 a second no one plays; faster than 240 no display shows.
    public const int MinFramesPerSecond = 20;
    public const int MaxFramesPerSecond = 240;
}
