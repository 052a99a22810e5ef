namespace Flingfolk.Checking;

/// <summary>Attempts at one level (index from 0) that one worker plays one after another.</summary>
public sealed record AttemptBatch(int LevelIndex, int Throws, IReadOnlyList<Attempt> Attempts);
