namespace Flingfolk.Modes;

/// <summary>What a headless bench was asked for.</summary>
/// <param name="DataDirectory">The data folder to play in, or null for a temporary one.</param>
/// <param name="Level">The level whose designed shot is played, numbered from 1.</param>
/// <param name="Crowd">Characters to place in a grid instead of the level's crowd, or null for the level's own.</param>
/// <param name="Frames">Frames measured from the push on.</param>
/// <param name="Threads">Physics threads: 1 steps on the main thread alone.</param>
public sealed record BenchOptions(string? DataDirectory, int Level, int? Crowd, int Frames, int Threads);
