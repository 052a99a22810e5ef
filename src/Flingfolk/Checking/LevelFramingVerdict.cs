using Flingfolk.Game.Checking;

namespace Flingfolk.Checking;

/// <summary>
/// One level's framing: every problem at every stage and window size, how many props its stages state outside the
/// view on purpose and still to reframe, or why it could not be looked at.
/// </summary>
public sealed record LevelFramingVerdict(IReadOnlyList<FramingProblem> Problems, int OnPurpose, int ToReframe, string? Failure)
{
    public static LevelFramingVerdict Broken(string failure) => new([], 0, 0, failure);

    public int StatedOutside => OnPurpose + ToReframe;
}
