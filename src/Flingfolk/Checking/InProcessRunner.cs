using Flingfolk.Engine.Content;

namespace Flingfolk.Checking;

/// <summary>
/// Plays attempts in this process, each on a runtime of its own on the calling thread, so batches run side by side on
/// as many threads as call it. The content is read once, on first use, and shared read-only by every attempt.
/// </summary>
public sealed class InProcessRunner(string contentRoot) : IAttemptRunner
{
    private readonly Lazy<AssetStore> content = new(() => SharedContent.Load(contentRoot), LazyThreadSafetyMode.ExecutionAndPublication);

    public bool GathersAttempts => false;

    public IReadOnlyList<AttemptOutcome> Run(AttemptBatch batch) =>
        batch.Attempts.Select(attempt => AttemptPlayer.Play(content.Value, batch.LevelIndex, attempt, batch.Throws)).ToList();
}
