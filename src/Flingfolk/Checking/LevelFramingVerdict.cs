using Flingfolk.Game.Checking;

namespace Flingfolk.Checking;

/// <summary>
/// One level's framing: every problem at every stage and window size, how many props its stages state outside the
/// view on purpose and still to reframe, the entries that state nothing true, the flags that do not show, or why it
/// could not be looked at.
/// </summary>
public sealed record LevelFramingVerdict(IReadOnlyList<FramingProblem> Problems, int OnPurpose, int ToReframe, string? Failure)
{
    public static LevelFramingVerdict Broken(string failure) => new([], 0, 0, failure);

    public int StatedOutside => OnPurpose + ToReframe;

    /// <summary>Entries of the stages' <c>outsideView</c> to remove.</summary>
    public IReadOnlyList<StaleOutsideView> Stale { get; init; } = [];

    /// <summary>Holes whose flag is missing or stands inside a block.</summary>
    public IReadOnlyList<HoleFlagProblem> Flags { get; init; } = [];
}
