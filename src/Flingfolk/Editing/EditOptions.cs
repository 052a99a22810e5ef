namespace Flingfolk.Editing;

/// <summary>What <c>flingfolk edit</c> was asked for.</summary>
/// <param name="Level">The level of the catalogue to edit, from 1; null with <paramref name="NewName"/>.</param>
/// <param name="NewName">The name of a new level to make and edit, or null.</param>
/// <param name="World">The world a new level joins, from 0.</param>
/// <param name="Throws">A new level's throw limit.</param>
public sealed record EditOptions(int? Level, string? NewName, int World, int Throws)
{
    public const int DefaultThrows = 3;

    public int Width { get; init; } = LaunchOptions.DefaultWidth;

    public int Height { get; init; } = LaunchOptions.DefaultHeight;

    /// <summary>The data folder for the log and screenshots, or null for the player's.</summary>
    public string? DataDirectory { get; init; }
}
