namespace Flingfolk.Checking;

/// <summary>Attempts at one level (index from 0) that one worker plays one after another, each throw tapped at the attempt's value.</summary>
public sealed record AttemptBatch(int LevelIndex, int Throws, IReadOnlyList<float> Taps);
