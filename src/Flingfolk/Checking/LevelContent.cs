using Flingfolk.Game.Checking;

namespace Flingfolk.Checking;

/// <summary>What the check found in one catalogue level's content before playing it.</summary>
/// <param name="Index">Position in the catalogue, from 0.</param>
/// <param name="Template">The level template's asset name, such as "Levels/Level01".</param>
/// <param name="LoadFailure">Why the template cannot be read, or null when it loads.</param>
public sealed record LevelContent(int Index, string Template, int ThrowLimit, string? LoadFailure, IReadOnlyList<DesignProblem> Problems)
{
    /// <summary>The world the catalogue puts the level in, from 0.</summary>
    public int World { get; init; }

    public bool Loads => LoadFailure is null;

    public bool WithinLimits => Loads && Problems.Count == 0;
}
