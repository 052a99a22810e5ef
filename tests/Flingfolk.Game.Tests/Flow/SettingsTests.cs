/*
 * Checks lookups and small calculations on settings objects created in place, with no game or
 * scene running. The cases concentrate on values at and beyond the edges of the expected input.
 */
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Scenes;

namespace Flingfolk.Game.Tests.Flow;

public sealed class SettingsTests
{
    /// <summary>
    /// Only the upper end is limited: 7 hits give 3 stars, but -2 comes back as -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    [InlineData(-2, -2)]
    public void GetStars_caps_at_three_and_has_no_lower_bound(int hits, int stars) =>
        Assert.Equal(stars, new LevelDataSO().GetStars(hits));

    /// <summary>
    /// Kinds outside the enum, such as 7 or -1, give -1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, SceneTypes.Menu, 0)]
    [InlineData(0, 1, SceneTypes.Level, 1)]
    [InlineData(4, 4, SceneTypes.Menu, 4)]
    [InlineData(4, 4, SceneTypes.Level, 4)]
    [InlineData(0, 1, (SceneTypes)7, -1)]
    [InlineData(0, 1, (SceneTypes)(-1), -1)]
    public void GetSceneBuildIndex_answers_the_stored_index_or_minus_one(int menu, int level, SceneTypes kind, int expected) =>
        Assert.Equal(expected, new ScenesDataSO { menuBuildIndex = menu, levelBuildIndex = level }.GetSceneBuildIndex(kind));

    /// <summary>
    /// The angle is in degrees, counter-clockwise from the X axis: x is the cosine and y the sine,
    /// so 90 gives (0, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    public void GoalDirection_is_the_unit_vector_of_the_goal_angle(float degrees, float x, float y)
    {
        var direction = new LevelConfiguration { goalAngle = degrees }.goalDirection;
        Assert.Equal(x, direction.X, 5);
        Assert.Equal(y, direction.Y, 5);
    }

    [Fact]
    public void GetMaterialForState_maps_each_life_state_and_nothing_else()
    {
        // Three separate instances, so that Assert.Same would catch two states being swapped.
        var preset = new MaterialPreset { deadMaterial = new Material(), freeMaterial = new Material(), controlledMaterial = new Material() };
        var settings = new LevelSettings { materialPreset = preset };

        Assert.Same(preset.deadMaterial, settings.GetMaterialForState(BoidStates.Dead));
        Assert.Same(preset.freeMaterial, settings.GetMaterialForState(BoidStates.Free));
        Assert.Same(preset.controlledMaterial, settings.GetMaterialForState(BoidStates.Controlled));
        Assert.Null(settings.GetMaterialForState((BoidStates)9));
    }
}
