using Flingfolk.Engine.Content;
using Flingfolk.Game.Editing;

namespace Flingfolk.Checking;

/// <summary>
/// The check's sweep of the level an editor has open, as it stands in the editor: the same reading, limits, framing,
/// attempts and figures as <c>flingfolk check --level N</c> gives for that text saved, on worker threads of its own.
/// </summary>
/// <param name="contentRoot">The content folder every other file is read from.</param>
/// <param name="samples">
/// The sweep's steps, seeds and jobs, as a check takes them (its level and report are not used); by default the
/// check's own, on one thread fewer than the machine has, so the editor's frame keeps a core.
/// </param>
public sealed class EditorSweep(string contentRoot, CheckOptions? samples = null) : ILevelSweep
{
    private readonly CheckOptions samples = samples ?? new CheckOptions(null, null, Math.Max(1, Environment.ProcessorCount - 1));

    /// <exception cref="ArgumentException"><paramref name="levelAsset"/> is no asset name.</exception>
    public LevelSweepJob Start(string levelAsset, string levelJson)
    {
        ArgumentNullException.ThrowIfNull(levelAsset);
        ArgumentNullException.ThrowIfNull(levelJson);
        if (!AssetStore.IsValidName(levelAsset)) throw new ArgumentException($"'{levelAsset}' is no asset name, such as \"Levels/Level01\"", nameof(levelAsset));
        return EditorSweepJob.Start(contentRoot, levelAsset, levelJson, samples);
    }
}
