namespace Flingfolk.Checking;

/// <summary>Plays every attempt in this process, one after another (tests; a game runs alone in its process).</summary>
public sealed class InProcessRunner(string contentRoot) : IAttemptRunner
{
    public IReadOnlyList<AttemptOutcome> Run(AttemptBatch batch) =>
        batch.Taps.Select(tap => AttemptPlayer.Play(contentRoot, batch.LevelIndex, tap, batch.Throws)).ToList();
}
