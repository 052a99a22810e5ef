/*
 * Checks when triggers report bodies and that they never push them. PhysicsListener records events
 * as "entered:" or "left:" plus the other node's name, in order, so comparing whole lists also
 * catches repeated or missing events.
 */
using System.Numerics;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void ABodyFallingThroughEntersOnceLeavesOnceAndIsNotSlowed()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Trigger(Vector3.Zero, new Vector3(2, 0.5f, 2), "Zone");
        var ball = scene.Sphere(new Vector3(0, 3, 0), name: "Ball");
        var free = scene.Sphere(new Vector3(10, 3, 0), name: "Free");
        var onZone = PhysicsListener.On(zone);
        var onBall = PhysicsListener.On(ball);

        // In 1.5 s the ball falls about 11 units. With radius 0.5 it touches the zone while its
        // centre is between 0.75 and -0.75, so both events fall within the run.
        scene.RunSteps(75);

        Assert.Equal(["entered:Ball", "left:Ball"], onZone.events);
        Assert.Equal(["entered:Zone", "left:Zone"], onBall.events);
        Assert.True(ball.Position.Y < -5f);
        Assert.Equal(free.Position.Y, ball.Position.Y); // exactly the fall of a ball that met nothing
        Assert.Equal(free.Velocity, ball.Velocity);
    }

    [Fact]
    public void TwoTriggersDoNotReportEachOther()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Trigger(Vector3.Zero, new Vector3(2, 0.5f, 2), "Zone");
        var ball = scene.Sphere(new Vector3(0, 3, 0), name: "Ball");
        // Same path as a solid ball that does enter the zone; only this flag differs, so the empty
        // lists are its doing.
        ball.Node.GetComponent<SphereCollider>()!.isTrigger = true;
        var onZone = PhysicsListener.On(zone);
        var onBall = PhysicsListener.On(ball);

        scene.RunSteps(75);

        Assert.Empty(onZone.events);
        Assert.Empty(onBall.events);
    }

    [Fact]
    public void ABodyAsleepInsideStaysInsideAndLeavesWhenDestroyed()
    {
        using var scene = new PhysicsScene();
        scene.Ground(top: 0f);
        var zone = scene.Trigger(new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), "Zone");
        var ball = scene.Sphere(new Vector3(0, 2, 0), name: "Ball");
        var onZone = PhysicsListener.On(zone);

        // The ball rests at 0.5, inside the zone's 0 to 1. Falling asleep must not look like
        // leaving.
        scene.RunSteps(200);
        Assert.True(ball.IsSleeping);
        Assert.Equal(["entered:Ball"], onZone.events);

        scene.Runtime.DestroyNow(ball.Node);
        // The leave event arrives with the next step, still carrying the destroyed node's name.
        scene.RunSteps(1);
        Assert.Equal(["entered:Ball", "left:Ball"], onZone.events);
    }
}
