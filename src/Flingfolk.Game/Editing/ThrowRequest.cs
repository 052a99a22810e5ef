namespace Flingfolk.Game.Editing;

/// <summary>A throw asked for from the editor: the level as it stands, played with one tap value for every throw.</summary>
/// <param name="Tap">The meter's value at each tap, 0 to 1; 0.5 is a perfect tap.</param>
/// <param name="Perfect">The tap was asked as perfect rather than read from the slider.</param>
public sealed record ThrowRequest(float Tap, bool Perfect);
