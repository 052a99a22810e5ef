namespace Flingfolk.Modes;

/// <summary>What a replay played with no window was asked for.</summary>
/// <param name="File">The replay file, made absolute.</param>
/// <param name="DataDirectory">The data folder, or null for the player's own.</param>
public sealed record ReplayOptions(string File, string? DataDirectory);
