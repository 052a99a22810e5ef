/*
 * Feeds the physics numbers that are not finite or far too large and checks that the scene carries
 * on. Bad values sitting in fields and node transforms are met during a step and end as entries in
 * scene.Complaints, while bad values passed to a property or method throw to the caller and leave
 * no complaint. A body taken out for leaving the world reports IsFaulted; one that merely lost its
 * shape does not. Most checks therefore pair a count of complaints with where a body ended up.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

/// <summary>
/// No number makes a step throw: designer sizes are clamped or the collider left out, values passed by code are
/// refused where they are passed, and a body that leaves the world is taken out with one warning.
/// </summary>
public sealed class RobustnessTests
{
    /// <summary>
    /// The flag tells whether the ground still holds the ball. Values that stay finite are clamped,
    /// even a negative size; those that are not finite, or a position outside the world, cost the
    /// ground its collider. Size -3e38 alone fits a float, but times the scale 48 it passes the
    /// largest float, about 3.4e38, and becomes infinite.
    /// </summary>
    public static TheoryData<string, Action<Node>, bool> BadGrounds => new()
    {
        // Regression: each of these threw out of the physics step and ended the program.
        { "scaled 123456789", n => n.LocalScale = new Vector3(123456789f), true },
        { "size -3e38", n => n.GetComponent<BoxCollider>()!.size = new Vector3(-3e38f, 1, 40), true },
        { "size -3e38 once scaled past float", n => { n.GetComponent<BoxCollider>()!.size = new Vector3(-3e38f, 1, 1); n.LocalScale = new Vector3(48, 1, 60); }, false },
        { "size not a number", n => n.GetComponent<BoxCollider>()!.size = new Vector3(float.NaN, 1, 40), false },
        { "scale infinite", n => n.LocalScale = new Vector3(1, float.PositiveInfinity, 1), false },
        { "centre not a number", n => n.GetComponent<BoxCollider>()!.center = new Vector3(0, float.NaN, 0), false },
        { "placed at 1e30", n => n.LocalPosition = new Vector3(1e30f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(BadGrounds))]
    public void A_ground_with_absurd_numbers_is_clamped_or_left_out_with_one_warning(string what, Action<Node> spoil, bool stillHolds)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        // Spoiled before the first step, so the bad number is already there when the ground's body
        // is built.
        spoil(ground.Node);
        var ball = scene.Sphere(new Vector3(0, 3, 0));

        scene.RunSteps(100);

        // Clamped, the ground still catches the ball; left out, the ball falls past where it was.
        Assert.Equal(stillHolds, ball.Position.Y > 0f);
        var complaint = Assert.Single(scene.Complaints);
        Assert.Contains("'Ground'", complaint);
        Assert.True(PhysicsLimits.IsFinite(ball.Position), what);
    }

    [Fact]
    public void Absurd_shapes_on_a_body_are_clamped_or_left_out_and_the_body_still_falls()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var huge = scene.Box(new Vector3(0, 3, 0), Vector3.One, name: "Huge");
        huge.Node.LocalScale = new Vector3(123456789f);
        var broken = scene.Sphere(new Vector3(50, 3, 0), name: "Broken");
        broken.Node.GetComponent<SphereCollider>()!.radius = float.NaN;

        scene.RunSteps(100);

        // One complaint per spoiled shape. Neither body is faulted, because a bad shape costs a
        // body its collider and not its place in the world.
        Assert.Equal(2, scene.Complaints.Count());
        Assert.False(huge.IsFaulted);
        Assert.False(broken.IsFaulted);
        Assert.True(broken.Position.Y < -5f, $"A body without a usable shape falls through everything, it is at {broken.Position}.");
    }

    /// <summary>
    /// These calls go through the body's own members rather than its fields. The zero rotation is
    /// finite but has no length, so it can't be normalised to a rotation, and in the impulse at a
    /// point only the point is bad.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> RefusedCalls => new()
    {
        { "velocity not a number", b => b.Velocity = new Vector3(float.NaN, 0, 0) },
        { "velocity 1e30", b => b.Velocity = new Vector3(1e30f, 0, 0) },
        { "angular velocity infinite", b => b.AngularVelocity = new Vector3(0, float.NegativeInfinity, 0) },
        { "teleport to 1e30", b => b.Position = new Vector3(0, 0, 1e30f) },
        { "teleport to NaN", b => b.Position = new Vector3(float.NaN) },
        { "rotation NaN", b => b.Rotation = new Quaternion(float.NaN, 0, 0, 1) },
        { "rotation zero", b => b.Rotation = default },
        { "impulse 1e30", b => b.AddImpulse(new Vector3(0, 1e30f, 0)) },
        { "impulse at a point out of the world", b => b.AddImpulseAtPosition(Vector3.UnitY, new Vector3(0, 0, float.PositiveInfinity)) },
        { "force NaN", b => b.AddForce(new Vector3(0, float.NaN, 0)) },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void Values_passed_by_code_outside_the_limits_are_refused_where_they_are_passed(string what, Action<Rigidbody> call)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Sphere(new Vector3(0, 3, 0));
        // The step builds the body first, so the refusal is checked on a body already in the
        // world.
        scene.RunSteps(1);

        var refused = Assert.ThrowsAny<ArgumentException>(() => call(ball));

        Assert.Contains("must be finite", refused.Message);
        // A refused call must leave the ball's state alone: it goes on falling from 3, lands and
        // rests near 1 within 1.2 s, and since the caller got an exception no complaint is logged.
        scene.RunSteps(60);
        Assert.InRange(ball.Position.Y, 0.9f, 1.1f);
        Assert.Empty(scene.Complaints);
        // The name only labels the case; the discard counts as a use of the parameter.
        _ = what;
    }

    [Fact]
    public void Gravity_and_substeps_outside_their_limits_are_refused()
    {
        using var scene = new PhysicsScene();

        Assert.ThrowsAny<ArgumentException>(() => scene.Physics.Gravity = new Vector3(0, float.NaN, 0));
        Assert.ThrowsAny<ArgumentException>(() => scene.Physics.Gravity = new Vector3(0, -1e30f, 0));
        Assert.ThrowsAny<ArgumentException>(() => scene.Physics.SubstepCount = int.MaxValue);
        Assert.ThrowsAny<ArgumentException>(() => scene.Physics.Raycast(new Vector3(float.NaN), Vector3.UnitY, 10f, out _));
        // Both refused assignments must have left the earlier gravity in place.
        Assert.Equal(new Vector3(0, -9.81f, 0), scene.Physics.Gravity);
    }

    [Fact]
    public void A_body_that_leaves_the_world_is_taken_out_once_and_its_node_keeps_its_last_pose()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var runaway = scene.Sphere(new Vector3(0, 3, 0), name: "Runaway");
        // With neither gravity nor damping the sphere keeps its top speed in a straight line along
        // x, so the step at which it crosses the border can be worked out.
        runaway.useGravity = false;
        runaway.linearDamping = 0f;
        runaway.Velocity = new Vector3(PhysicsLimits.MaxSpeed, 0, 0);
        var bystander = scene.Sphere(new Vector3(0, 3, 5), name: "Bystander");
        scene.RunSteps(1);
        var bodies = scene.Physics.BodyCount;

        // MaxCoordinate / MaxSpeed is the flight time in seconds, and dividing by 0.02 turns it
        // into steps. The five extra ones make sure the border is crossed.
        scene.RunSteps((int)(PhysicsLimits.MaxCoordinate / PhysicsLimits.MaxSpeed / 0.02f) + 5);

        Assert.True(runaway.IsFaulted);
        Assert.Equal(bodies - 1, scene.Physics.BodyCount);
        Assert.True(PhysicsLimits.IsInWorld(runaway.Node.WorldPosition), $"The node was left at {runaway.Node.WorldPosition}.");
        // The last pose inside the world lies at most one step's travel, MaxSpeed * 0.02, short of
        // the border.
        Assert.InRange(runaway.Node.WorldPosition.X, PhysicsLimits.MaxCoordinate - PhysicsLimits.MaxSpeed * 0.02f, PhysicsLimits.MaxCoordinate);
        var complaint = Assert.Single(scene.Complaints);
        Assert.Contains("'Runaway'", complaint);
        Assert.InRange(bystander.Position.Y, 0.9f, 1.1f);

        // Out for good: nothing done to it afterwards brings it back or fails.
        runaway.AddImpulse(Vector3.UnitY);
        runaway.Enabled = false;
        runaway.Enabled = true;
        scene.RunSteps(10);
        Assert.Equal(bodies - 1, scene.Physics.BodyCount);
        Assert.Single(scene.Complaints);
    }

    /// <summary>
    /// 2e5 is an ordinary finite number that lies outside the world, so it must be treated just
    /// like NaN.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(2e5f)]
    public void A_node_moved_out_of_the_world_takes_its_body_or_collider_out(float x)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Sphere(new Vector3(0, 3, 0), name: "Ball");
        var kinematic = scene.Box(new Vector3(5, 3, 0), Vector3.One, name: "Lift");
        kinematic.isKinematic = true;
        scene.RunSteps(2);

        // Covers a dynamic body, a kinematic one and a static collider, which read their nodes
        // differently. Each complains once although five steps run, giving three complaints and an
        // empty world.
        ball.Node.WorldPosition = new Vector3(x, 3, 0);
        kinematic.Node.WorldPosition = new Vector3(x, 3, 0);
        ground.Node.WorldPosition = new Vector3(x, 0, 0);
        scene.RunSteps(5);

        Assert.True(ball.IsFaulted);
        Assert.True(kinematic.IsFaulted);
        Assert.Equal(3, scene.Complaints.Count());
        Assert.Equal(0, scene.Physics.BodyCount);
    }

    [Fact]
    public void A_kinematic_body_sent_too_far_for_any_speed_in_one_step_jumps_there()
    {
        using var scene = new PhysicsScene();
        var lift = scene.Box(new Vector3(0, 3, 0), Vector3.One, name: "Lift");
        lift.isKinematic = true;
        scene.RunSteps(2);

        // A kinematic body normally reaches its node by moving at a speed, but 50,000 units in
        // 0.02 s would need 2.5 million units a second. It is placed there instead and keeps no
        // velocity that could fling others.
        lift.Node.WorldPosition = new Vector3(50_000, 3, 0);
        scene.RunSteps(2);

        Assert.False(lift.IsFaulted);
        Assert.Equal(new Vector3(50_000, 3, 0), lift.Position);
        Assert.Equal(Vector3.Zero, lift.Velocity);
    }

    /// <summary>
    /// Infinity is not cut to the largest mass: like NaN it becomes 1, and only the finite 1e30 is
    /// clamped to 1e6.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1e30f, 1e6f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_mass_out_of_range_is_clamped_with_one_warning(float mass, float used)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere(new Vector3(0, 3, 0), mass: mass);
        // Friction is spoiled as well, yet the body may complain only once.
        ball.friction = float.NaN;

        scene.RunSteps(30);
        Assert.Equal(used, ball.EffectiveMass);
        // An impulse as large as the mass in use changes the speed by 1, which shows that the
        // clamped mass is the one the simulation works with.
        ball.AddImpulse(new Vector3(used, 0, 0));
        scene.RunSteps(1);

        Assert.InRange(ball.Velocity.X, 0.9f, 1.1f);
        Assert.Single(scene.Complaints);
    }
}
