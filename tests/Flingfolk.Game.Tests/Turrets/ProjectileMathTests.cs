/*
 * Checks the projectile formulas as plain number-in, number-out calls, with no scene or physics.
 * Expected values come from level ground at 45 degrees, or one formula's result is fed into
 * another. ShotSpeed takes signed gravity (-9.81) while the others take its size (9.81).
 */
using System.Numerics;
using Flingfolk.Game.Props.Turrets;

namespace Flingfolk.Game.Tests.Turrets;

/// <summary>The closed-form shot formulas against worked values, and the cases where they have no plain answer.</summary>
public sealed class ProjectileMathTests
{
    private const float Quarter = MathF.PI / 4f;
    /// <summary>
    /// On level ground at 45 degrees v² = g x distance, so 9.81 x 10 = 98.1 and the speed is about
    /// 9.90.
    /// </summary>
    private static readonly float LevelSpeed = MathF.Sqrt(98.1f);

    [Fact]
    public void The_preview_and_the_shot_agree_on_level_ground_at_45_degrees()
    {
        Assert.Equal(LevelSpeed, ProjectileMath.LaunchSpeed(10f, 0f, 9.81f, Quarter), 4);
        Assert.Equal(LevelSpeed, ProjectileMath.ShotSpeed(-9.81f, 10f, 0f, Quarter), 4);
        Assert.Equal(9.90f, LevelSpeed, 2);
    }

    [Fact]
    public void The_arc_runs_in_equal_steps_of_distance_and_lands_at_the_launch_height()
    {
        var points = ProjectileMath.ProjectileArcPoints(4, LevelSpeed, 10f, 9.81f, Quarter);

        // Here the arc reduces to y = x - x²/10, so x = 2.5 gives 2.5 - 0.625 = 15/8. Four steps
        // make five points, because both ends are included.
        Vector2[] expected = [new(0, 0), new(2.5f, 15f / 8f), new(5, 2.5f), new(7.5f, 15f / 8f), new(10, 0)];
        Assert.Equal(expected.Length, points.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 4);
            Assert.Equal(expected[i].Y, points[i].Y, 4);
        }
    }

    /// <summary>
    /// LaunchSpeed counts height downwards, so -8 means 8 up; ShotSpeed counts it upwards.
    /// </summary>
    [Fact]
    public void A_target_above_the_preview_line_has_no_launch_speed()
    {
        // 10 away and 8 up is above the 20-degree line (tan 20 x 10 = 3.6).
        Assert.True(float.IsNaN(ProjectileMath.LaunchSpeed(10f, -8f, 9.81f, 20f * MathF.PI / 180f)));
    }

    [Theory]
    [InlineData(10f, 10f, "exactly on the barrel's line")]
    [InlineData(10f, 10.000001f, "a hair off the line")]
    [InlineData(10f, 14f, "above the line")]
    [InlineData(0f, 0f, "at the gun itself")]
    [InlineData(0f, -3f, "straight below")]
    public void The_shot_speed_is_always_a_finite_real_number(float distance, float height, string where)
    {
        var speed = ProjectileMath.ShotSpeed(-9.81f, distance, height, Quarter);

        Assert.True(float.IsFinite(speed) && speed >= 0f, $"{where}: {speed}");
    }

    [Fact]
    public void A_target_on_the_barrels_line_is_shot_at_as_if_it_lay_just_below_it()
    {
        // tan 45 x 10 puts the target on the line, where the plain formula would divide by zero.
        // The speed is sqrt(981 / gap), so 100 to 400 allows gaps from about 0.006 to 0.098.
        var onLine = ProjectileMath.ShotSpeed(-9.81f, 10f, 10f * MathF.Tan(Quarter), Quarter);
        var justBelow = ProjectileMath.ShotSpeed(-9.81f, 10f, 10f * MathF.Tan(Quarter) - ProjectileMath.MinLineGap, Quarter);

        Assert.InRange(onLine / justBelow, 0.999f, 1.001f);
        // Fast, as a near-flat shot must be, but not absurd: the gap is what keeps it bounded.
        Assert.InRange(onLine, 100f, 400f);
    }

    [Fact]
    public void Both_launch_angles_reach_the_target_at_the_given_speed_and_out_of_reach_gives_none()
    {
        // sin 2a = 98.1 / 144 = 0.681 gives about 21.5 and 68.5 degrees. At speed 5 the longest
        // level reach is 25 / 9.81 = 2.5, short of 10.
        Assert.True(ProjectileMath.LaunchAngle(12f, 10f, 0f, 9.81f, out var high, out var low));
        Assert.True(high > low);
        Assert.Equal(12f, ProjectileMath.LaunchSpeed(10f, 0f, 9.81f, high), 3);
        Assert.Equal(12f, ProjectileMath.LaunchSpeed(10f, 0f, 9.81f, low), 3);
        Assert.Equal(2f * LevelSpeed * MathF.Sin(Quarter) / 9.81f, ProjectileMath.TimeOfFlight(LevelSpeed, Quarter, 0f, 9.81f), 4);

        Assert.False(ProjectileMath.LaunchAngle(5f, 10f, 0f, 9.81f, out var none0, out var none1));
        Assert.Equal((0f, 0f), (none0, none1));
    }

    [Fact]
    public void Projecting_on_the_ground_plane_drops_the_height() =>
        Assert.Equal(new Vector3(3, 0, 5), Math3d.ProjectVectorOnPlane(Vector3.UnitY, new Vector3(3, 4, 5)));
}
