using Flingfolk.Engine.Rendering;

namespace Flingfolk;

/// <summary>What the window is started with: play, a screenshot, a window bench or a replay, as their modes ask.</summary>
/// <param name="Level">The level to play as numbered on screen (from 1), or null for the menu.</param>
/// <param name="Taps">Meter values at which to tap, in order (0.5 is a perfect tap).</param>
public sealed record LaunchOptions(string? DataDirectory, int? Level, IReadOnlyList<ScriptedTap> Taps)
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultScreenshotFrames = 120;
    public const int DefaultBenchFrames = 600;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Seed of the game's random source; null to draw one (a screenshot keeps the headless seed).</summary>
    public int? Seed { get; init; }

    public bool Mute { get; init; }

    /// <summary>The graphics quality for this run (<c>--quality</c>); null follows the game's settings.</summary>
    public GraphicsQuality? Quality { get; init; }

    /// <summary>A PNG to write after <see cref="ScreenshotFrames"/> frames, then exit; null to play on.</summary>
    public string? Screenshot { get; init; }

    public int ScreenshotFrames { get; init; } = DefaultScreenshotFrames;

    /// <summary>Frames a window benchmark measures before it prints its figures and exits; null for no benchmark.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Characters of the grid that replaces the level's crowd in a window benchmark; null for the level's own.</summary>
    public int? BenchCrowd { get; init; }

    /// <summary>A replay file to play instead of the menu; null for none.</summary>
    public string? Replay { get; init; }

    /// <summary>Print what happens (scenes, flow states, clickable buttons) for a script driving the window.</summary>
    public bool Trace { get; init; }
}
