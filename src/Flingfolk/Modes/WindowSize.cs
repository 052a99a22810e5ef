namespace Flingfolk.Modes;

/// <summary>A window size in pixels, as <c>--size WxH</c> gives it.</summary>
public sealed record WindowSize(int Width, int Height)
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Past this a window cannot be opened anywhere; a typo rather than a wish.</summary>
    public const int MaxSide = 16384;

    public static WindowSize Default { get; } = new(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight);
}
