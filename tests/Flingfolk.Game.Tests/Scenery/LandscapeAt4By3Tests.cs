namespace Flingfolk.Game.Tests.Scenery;

/// <summary>The sight-line rows of <see cref="LandscapeShippedTests"/> on a 4:3 window, in a class of their own so both run at once.</summary>
public sealed class LandscapeAt4By3Tests
{
    [Theory]
    [MemberData(nameof(LandscapeShippedTests.Levels), MemberType = typeof(LandscapeShippedTests))]
    public void No_prop_stands_on_the_course_or_in_a_sight_line_to_it(int level) => LandscapeShippedTests.NoPropInTheWay(level, 1024, 768);
}
