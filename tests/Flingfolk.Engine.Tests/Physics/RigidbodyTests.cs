/*
 * Exercises single bodies in a small scene: how they rest, respond to impulses, follow or override
 * their nodes, and leave the world. Scenes are advanced in two ways. RunSteps runs physics steps
 * of 0.02 s, while Host.RunFrame runs frames of 1/60 s, so a frame may contain no step and leave
 * time over. Bodies are built at the next step, which is why shapes, masses and flags are set
 * before it.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Each height is the ground's top at 0.5 plus the distance from the node down to the lowest
    /// point of its shape. The scaled sphere has radius 1, giving 1.5; the child sphere sits 1.5
    /// below the node and reaches 0.5 further, giving 0.5 + 1.5 + 0.5 = 2.5.
    /// </summary>
    public static TheoryData<string, float> RestingCases => new()
    {
        { "sphere", 1.0f },
        { "sphere scaled by 2", 1.5f },
        { "upright capsule", 1.5f },
        { "capsule along x", 1.0f },
        { "box with centre offset", 1.5f },
        { "collider on a child node", 2.5f },
    };

    [Theory]
    [MemberData(nameof(RestingCases))]
    public void FallsOntoStaticGroundAndRestsOnItsShape(string shape, float restingHeight)
    {
        using var scene = new PhysicsScene();
        scene.Ground(top: 0.5f);
        var node = scene.Runtime.CreateNode(shape);
        node.LocalPosition = new Vector3(0, 4, 0);
        switch (shape)
        {
            case "sphere":
                node.AddComponent<SphereCollider>();
                break;
            case "sphere scaled by 2":
                node.LocalScale = new Vector3(2);
                node.AddComponent<SphereCollider>();
                break;
            case "upright capsule":
                node.AddComponent<CapsuleCollider>();
                break;
            case "capsule along x":
                node.AddComponent<CapsuleCollider>().direction = 0;
                break;
            case "box with centre offset":
                // The box's bottom is 1 below the node.
                var box = node.AddComponent<BoxCollider>();
                box.center = new Vector3(0, -0.5f, 0);
                break;
            case "collider on a child node":
                var foot = node.AddChild("Foot");
                foot.LocalPosition = new Vector3(0, -1.5f, 0);
                foot.AddComponent<SphereCollider>();
                break;
        }
        var body = node.AddComponent<Rigidbody>();

        scene.RunSteps(200);

        Assert.Equal(restingHeight, node.WorldPosition.Y, 0.02f);
        Assert.Equal(0f, node.WorldPosition.X, 0.02f);
        Assert.True(body.IsSleeping, "a resting body falls asleep");
        // One body is the ground and the other the fallen node. A child's collider that failed to
        // join its parent's body would show up here as a third.
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    /// <summary>
    /// The expected change is impulse / mass whatever the size: at mass 0.25 the impulse (2, 1, -3)
    /// gives (8, 4, -12). Gravity and damping are off so that nothing else alters the velocity.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(4f, 3f)] // a big box: its volume would give 27 kg
    public void ImpulseChangesVelocityByImpulseOverMass(float mass, float size)
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box(Vector3.Zero, new Vector3(size), mass);
        body.linearDamping = 0;
        var impulse = new Vector3(2, 1, -3);

        // The velocity is read before any step has run, so an impulse has to count at once, even
        // on a body not yet built.
        body.AddImpulse(impulse);
        Assert.Equal(impulse / mass, body.Velocity);

        scene.RunSteps(5);
        var expected = impulse / mass;
        Assert.Equal(expected.X, body.Velocity.X, 1e-4f);
        Assert.Equal(expected.Z, body.Velocity.Z, 1e-4f);
        // Five steps of 0.02 s make 0.1 s of travel.
        Assert.Equal(expected.X * 0.1f, body.Node.WorldPosition.X, 1e-3f);
    }

    [Fact]
    public void ImpulseAtAPointOffTheCentreAlsoSpins()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box(Vector3.Zero, Vector3.One, mass: 2f);

        // The linear part is 2 / 2 = 1 along z, as if pushed at the centre. The spin follows
        // offset x impulse: (0.5, 0, 0) x (0, 0, 2) = (0, -1, 0), hence a turn about -y.
        body.AddImpulseAtPosition(new Vector3(0, 0, 2), new Vector3(0.5f, 0, 0));

        Assert.Equal(new Vector3(0, 0, 1), body.Velocity);
        Assert.True(body.AngularVelocity.Y < -0.1f, $"spins about -y, got {body.AngularVelocity}");
    }

    [Fact]
    public void KinematicBodyFollowsItsNodeAndPushesADynamicBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground(top: 0f);
        var pusher = scene.Box(new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2), name: "Pusher");
        pusher.isKinematic = true;
        var crate = scene.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Crate");
        scene.RunSteps(50); // the crate settles and sleeps

        // The node moves 120 times 2/60, from -3 to 1. Its body catches up only in steps, and at 2
        // units a second one step covers 0.04, so the body is allowed to lag by 0.05. The pusher's
        // front face ends near 1.5, which forces the crate's centre well past 1.4.
        for (var frame = 0; frame < 120; frame++)
        {
            pusher.Node.LocalPosition += new Vector3(2f / 60f, 0, 0);
            scene.Host.RunFrame();
        }

        Assert.Equal(1f, pusher.Node.WorldPosition.X, 1e-4f);
        Assert.Equal(pusher.Node.WorldPosition.X, pusher.Position.X, 0.05f);
        Assert.Equal(0.5f, pusher.Position.Y, 1e-3f); // no gravity on a kinematic body
        Assert.True(crate.Node.WorldPosition.X > 1.4f, $"the crate is pushed ahead, got x = {crate.Node.WorldPosition.X}");
    }

    [Fact]
    public void MovingTheNodeOfADynamicBodyTeleportsIt()
    {
        using var scene = new PhysicsScene();
        scene.Ground(top: 0.5f);
        var body = scene.Sphere(new Vector3(0, 1, 0));
        scene.RunSteps(10);

        // As game code does right after instantiating a template.
        body.Node.WorldPosition = new Vector3(5, 3, 0);
        scene.RunSteps(1);

        Assert.Equal(5f, body.Position.X, 1e-3f);
        // One step of gravity from y = 3 drops the ball only about 0.004, so the range shows that
        // the fall restarted from the new place.
        Assert.InRange(body.Position.Y, 2.9f, 3f);
    }

    [Fact]
    public void DisablingABodyTakesItOutAndItsCollidersDoNotTurnStatic()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Sphere(new Vector3(0, 3, 0));
        Assert.Equal(0, scene.Physics.BodyCount); // made at the next step, once the fields are set
        scene.RunSteps(1);
        Assert.Equal(2, scene.Physics.BodyCount);

        // A disabled body still owns its collider, so only the ground is left. Destroying the body
        // frees the collider, which then counts as a static body of its own.
        body.Enabled = false;
        scene.RunSteps(5);
        Assert.Equal(1, scene.Physics.BodyCount);

        scene.Runtime.DestroyNow(body);
        scene.RunSteps(1);
        Assert.Equal(2, scene.Physics.BodyCount); // with the body gone its collider is scenery
        Assert.Null(body.Node.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void InterpolatedBodyIsDrawnAheadBetweenSteps()
    {
        using var scene = new PhysicsScene();
        var smooth = scene.Sphere(new Vector3(0, 10, 0), name: "Smooth");
        smooth.interpolate = true;
        var plain = scene.Sphere(new Vector3(3, 10, 0), name: "Plain");
        scene.Host.RunFrames(4); // 4/60 s: three steps and a bit left over

        Assert.True(smooth.DrawPosition.Y < smooth.Position.Y, "predicted along the fall");
        var ahead = (float)scene.Runtime.FixedAccumulator;
        Assert.True(ahead > 0);
        // The drawn position is extrapolated from the last step by the velocity times the time not
        // yet stepped, here about 4/60 - 0.06 = 0.0067 s. Without the flag the body is drawn
        // exactly where the last step left it.
        Assert.Equal(smooth.Position.Y + smooth.Velocity.Y * ahead, smooth.DrawPosition.Y, 1e-4f);
        Assert.Equal(plain.Position, plain.DrawPosition);
    }
}
