using Flingfolk.Engine.Content;

namespace Flingfolk.Checking;

/// <summary>
/// Plays attempts in this process, each on a runtime of its own on the calling thread, so batches run side by side on
/// as many threads as call it. The content is read once, on first use, and shared read-only by every attempt.
/// </summary>
public sealed class InProcessRunner : IAttemptRunner
{
    private readonly Lazy<AssetStore> content;
    private readonly CancellationToken cancel;

    public InProcessRunner(string contentRoot) =>
        content = new(() => SharedContent.Load(contentRoot), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Plays on content already read and frozen (a level being edited among the files); <paramref name="cancel"/> ends the attempts under way.</summary>
    public InProcessRunner(AssetStore content, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.IsFrozen) throw new ArgumentException("Attempts share the content read-only: freeze it first.", nameof(content));
        this.content = new(content);
        this.cancel = cancel;
    }

    public bool GathersAttempts => false;

    public IReadOnlyList<AttemptOutcome> Run(AttemptBatch batch) =>
        batch.Attempts.Select(attempt => AttemptPlayer.Play(content.Value, batch.LevelIndex, attempt, batch.Throws, cancel)).ToList();
}
