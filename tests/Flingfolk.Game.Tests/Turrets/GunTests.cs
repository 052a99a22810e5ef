/*
 * Runs guns built in code through TurretScene and checks both the timed cycle and single calls.
 * MakeGun gives the guns a common setup, and Balls finds the shots by name among the root nodes.
 * The cycle tests let scene time pass and look at the marker, the line and the ball at chosen
 * moments. The tests of single calls run one frame, stop the cycle with StopShoot and then call
 * the gun's methods themselves, so the cycle can't change the state they compare.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Props.Turrets;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Turrets;

/// <summary>The gun's cycle in real physics: target pick, marker, preview arc and the ball it lands on the target.</summary>
public sealed class GunTests
{
    private static readonly Template Marker = Template.Build("Marker", _ => { });

    private static readonly Template Ball = Template.Build("Ball", node =>
    {
        var body = node.AddComponent<Rigidbody>();
        // Without damping the ball keeps its horizontal speed, so its flight can be compared with
        // an ideal arc.
        body.linearDamping = 0f;
        node.AddComponent<SphereCollider>().radius = 0.01f;
    });

    /// <summary>A gun at the origin whose muzzle sits on its own node, so the ball starts where the aim is measured from.</summary>
    private static Gun MakeGun(TurretScene scene, params Vector3[] targets)
    {
        var node = scene.Runtime.CreateNode("Gun");
        var muzzle = node.AddChild("Barrel");
        var line = node.AddChild("Preview").AddComponent<LineRenderer>();
        // Points are relative to the line's node, so the first is zero and the tests read the
        // distance to the target from Z.
        line.useWorldSpace = false;
        var gun = node.AddComponent<Gun>();
        gun.SpawnTransform = muzzle;
        gun.Line = line;
        gun.TargetTemplate = Marker;
        gun.TargetPos = new Vector3(0, 0.1f, 0);
        gun.TargetScale = new Vector3(2, 2, 2);
        gun.Bullet = Ball;
        gun.AngleInDegrees = 50f;
        // With these two times the marker is up and no ball is out at 0.55 seconds, the moment the
        // cycle test looks.
        gun.Delay = 1f;
        gun.TimeTargetShow = 0.5f;
        // Six steps give seven points, both ends included.
        gun.Iterations = 6;
        foreach (var (target, i) in targets.Select((t, i) => (t, i)))
        {
            var point = scene.Runtime.CreateNode($"Target{i}");
            point.LocalPosition = target;
            gun.TargetPoints.Add(point);
        }
        return gun;
    }

    /// <summary>
    /// The list is a snapshot, so call it again after running frames.
    /// </summary>
    private static List<Node> Balls(TurretScene scene) => [.. scene.Runtime.Roots.Where(r => r.Name == "Ball" && r.IsAlive)];

    [Fact]
    public void A_cycle_marks_the_target_previews_the_arc_then_lands_a_ball_on_it()
    {
        using var scene = new TurretScene();
        var target = new Vector3(8, -1, 3);
        var gun = MakeGun(scene, target);
        var point = gun.TargetPoints[0];

        scene.Host.RunSeconds(0.55f);
        var marker = Assert.Single(point.Children);
        Assert.Equal(new Vector3(0, 0.1f, 0), marker.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), marker.LocalScale);
        // Held past the shot on purpose: this same list must be empty then.
        var line = gun.Line!.positions;
        Assert.Equal(7, line.Count);
        // Horizontal distance only: for (8, -1, 3) it is the root of 73, about 8.54, so the last
        // point is expected at (0, -1, 8.54).
        var distance = new Vector2(target.X, target.Z).Length();
        Assert.Equal(Vector3.Zero, line[0]);
        // The preview ends on the target: as far as it lies, as far below as it lies.
        Assert.Equal(0f, line[^1].X, 3);
        Assert.Equal(-1f, line[^1].Y, 3);
        Assert.Equal(distance, line[^1].Z, 3);
        Assert.True(float.IsFinite(gun.speed) && gun.speed > 0f);
        Assert.Empty(Balls(scene));

        scene.RunUntil(() => Balls(scene).Count == 1, "the shot");
        Assert.Empty(line);
        Assert.False(marker.IsAlive);
        var ball = Balls(scene)[0];
        Assert.Equal(Gun.BallScale, ball.LocalScale);

        // Keeps the closest approach over the frames. The ball is seen only once per frame and can
        // pass the target between two of them, hence the tolerance of 0.3. A ball that dies ends
        // the loop before its position is read.
        var nearest = float.MaxValue;
        for (var frame = 0; frame < 240; frame++)
        {
            scene.Host.RunFrame();
            if (!ball.IsAlive) break;
            nearest = MathF.Min(nearest, Vector3.Distance(ball.WorldPosition, target));
        }
        Assert.True(nearest < 0.3f, $"the ball passed {nearest} from the target");
    }

    [Fact]
    public void With_two_points_the_first_is_picked_ten_times_in_nineteen_and_with_one_always_that_one()
    {
        using var scene = new TurretScene();
        var two = MakeGun(scene, new Vector3(5, 0, 0), new Vector3(9, 0, 0));
        var one = MakeGun(scene, new Vector3(5, 0, 0));
        scene.Host.RunFrame();

        const int draws = 19_000;
        var first = Enumerable.Range(0, draws).Count(_ => two.PickTargetIndex() == 0);
        // The expected count is 19,000 * 10 / 19 = 10,000 with a standard deviation of about 69,
        // so 300 leaves more than four deviations for chance.
        Assert.InRange(first, 10_000 - 300, 10_000 + 300);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(0, one.PickTargetIndex()));
    }

    [Fact]
    public void A_point_that_already_carries_a_marker_gets_no_new_one_and_no_preview_but_is_shot_and_cleared()
    {
        using var scene = new TurretScene();
        var gun = MakeGun(scene, new Vector3(6, 0, 0));
        var point = gun.TargetPoints[0];
        var foreign = point.AddChild("OtherGunsMarker");

        // Late enough for the gun's own marker, which the cycle test sees at 0.55 seconds, and
        // still before the shot.
        scene.Host.RunSeconds(0.75f);
        Assert.Equal([foreign], point.Children);
        Assert.Empty(gun.Line!.positions);

        scene.RunUntil(() => Balls(scene).Count == 1, "the shot");
        Assert.False(foreign.IsAlive);
    }

    [Fact]
    public void A_target_above_the_preview_line_leaves_the_previous_line_and_speed_alone()
    {
        using var scene = new TurretScene();
        var gun = MakeGun(scene, new Vector3(6, 0, 0));
        scene.Host.RunFrame();
        gun.StopShoot();

        gun.SetTargetWithAngle(new Vector3(6, -1, 0));
        // Copied, because the gun changes its list in place and the later comparison would
        // otherwise set the list against itself.
        var drawn = gun.Line!.positions.ToList();
        var speed = gun.speed;
        // A sixth of 50 degrees rises about 1.05 over 6: a target 5 up is far above it.
        gun.SetTargetWithAngle(new Vector3(6, 5, 0));

        Assert.Equal(drawn, gun.Line.positions);
        Assert.Equal(speed, gun.speed);
        Assert.All(drawn, p => Assert.True(float.IsFinite(p.Y)));
    }

    /// <summary>
    /// In the usual projectile formula the squared speed is divided by distance * tan(angle) -
    /// height. At 45 degrees that is about 6 - 6 = 0 for the first target, 2 - 7 = -5 for the
    /// second, which asks for the root of a negative number, and 0 over 0 for the last.
    /// </summary>
    public static TheoryData<Vector3, string> UnsolvableTargets() => new()
    {
        // On the line of a 45-degree barrel the height equals the distance.
        { new Vector3(6f, 6f * MathF.Tan(MathF.PI / 4f), 0f), "on the barrel's line" },
        { new Vector3(2f, 7f, 0f), "above the barrel's line" },
        { Vector3.Zero, "at the gun itself" },
    };

    [Theory]
    [MemberData(nameof(UnsolvableTargets))]
    public void A_shot_with_no_exact_solution_still_leaves_with_a_finite_velocity(Vector3 target, string where)
    {
        using var scene = new TurretScene();
        var gun = MakeGun(scene, Vector3.Zero);
        gun.AngleInDegrees = 45f;
        gun.TargetPoints[0].LocalPosition = target;
        scene.Host.RunFrame();
        gun.StopShoot();
        // The stopped cycle no longer picks a target, so the test sets the one Shot aims at.
        gun.TargetTransform = gun.TargetPoints[0];

        gun.Shot();
        // Read before another frame runs, so this is the launch velocity, untouched by gravity or
        // contacts.
        var velocity = Balls(scene).Single().GetComponent<Rigidbody>()!.Velocity;
        scene.Host.RunFrames(5);

        Assert.True(float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) && float.IsFinite(velocity.Z), $"{where}: {velocity}");
        Assert.True(float.IsFinite(Balls(scene).Single().WorldPosition.Y), where);
    }
}
