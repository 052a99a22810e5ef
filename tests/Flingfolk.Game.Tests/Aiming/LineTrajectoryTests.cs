/*
 * Drives the aiming line directly, with hand-made aiming data and no level, and reads back the
 * points it leaves in the line renderer on the same node. The constructor builds that node for
 * each test and runs one frame; after that the calls take effect at once, so no test runs another.
 */
using System.Numerics;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Aiming;

public sealed class LineTrajectoryTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;
    private readonly LineTrajectory trajectory;
    private readonly LineRenderer line;

    public LineTrajectoryTests()
    {
        host = new HeadlessHost(folder.Path);
        var node = host.Runtime.CreateNode("Trajectory");
        line = node.AddComponent<LineRenderer>();
        trajectory = node.AddComponent<LineTrajectory>();
        host.RunFrame();
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Without_gravity_the_path_is_a_straight_line_from_one_step_past_the_centre()
    {
        host.Runtime.Physics.Gravity = Vector3.Zero;
        trajectory.NewBarycenter(new Vector3(4, 1, 7));

        trajectory.AimingChanged(new AimingData(0f, new Vector2(2, 0)));

        // Seven points are counted but six drawn, because the centre itself is left out: X runs
        // from 4.3 to 5.8 in steps of 0.3, and Z is 0 although the centre's is 7.
        Assert.Equal(7, trajectory.currentPointsCount);
        Assert.Equal(6, line.positions.Count);
        for (var k = 0; k < line.positions.Count; k++)
        {
            Assert.Equal(4 + 0.3f * (k + 1), line.positions[k].X, 4);
            Assert.Equal(1f, line.positions[k].Y, 4);
            Assert.Equal(0f, line.positions[k].Z);
        }
    }

    /// <summary>
    /// Zero aim gives seven points even when the maximum is smaller, so with a maximum of 3 the
    /// count falls from 7 to 3 as the aim grows.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 7)]
    [InlineData(10, 1f, 10)]
    [InlineData(3, 0f, 7)]
    [InlineData(3, 1f, 3)]
    public void The_point_count_runs_from_seven_to_the_maximum_with_the_aim(int max, float magnitude, int expected)
    {
        trajectory.maxPointsCount = max;
        trajectory.AimingChanged(new AimingData(magnitude, new Vector2(1, 1)));
        Assert.Equal(expected, trajectory.currentPointsCount);
        Assert.Equal(expected - 1, line.positions.Count);
    }

    [Fact]
    public void A_weak_aim_bends_down_more_than_a_strong_one_and_the_line_hides_at_the_throw()
    {
        // A maximum of 7 equals the count at zero aim, so both lines have six points and their
        // ends are the same step along the path.
        trajectory.maxPointsCount = 7;
        trajectory.AimingChanged(new AimingData(0f, new Vector2(1, 1)));
        var weakEnd = line.positions[^1];
        trajectory.AimingChanged(new AimingData(1f, new Vector2(1, 1)));
        var strongEnd = line.positions[^1];
        Assert.True(weakEnd.Y < strongEnd.Y);

        trajectory.CrowdControllerOnAimingEndEvent();
        Assert.False(line.Enabled);
    }
}
