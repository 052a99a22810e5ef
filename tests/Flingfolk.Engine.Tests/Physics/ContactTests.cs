/*
 * Drops spheres onto a ground collider and checks which contact and trigger events reach the
 * listeners, in what order and with what values. PhysicsListener components record the events of
 * the node they sit on, and RunSteps advances the world between setup and assertions. The later
 * tests switch pairs off, by layer or by ignoring them, and judge by the ball's height whether it
 * rests or falls through.
 */
using System.Numerics;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void ContactBeganReachesBothSidesOnceWithPointNormalAndVelocity()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(top: 0.5f);
        var ball = scene.Sphere(new Vector3(0, 3, 0), name: "Ball");
        var onGround = PhysicsListener.On(ground);
        var onBall = PhysicsListener.On(ball);

        // Running on long after the landing shows that a resting contact is not reported as begun
        // again.
        scene.RunSteps(150); // lands, settles and rests on the ground

        Assert.Equal(["began:Ball"], onGround.events);
        Assert.Equal(["began:Ground"], onBall.events);
        var hit = onBall.contacts[0];
        Assert.Same(ball.Node.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Same(ground, hit.Other);
        Assert.Equal(0.5f, hit.Point.Y, 0.05f);
        Assert.True(hit.Normal.Y > 0.99f, $"the ball is pushed up, normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y < -5f, $"the ball was falling onto the ground, {hit.RelativeVelocity}");
        var seen = onGround.contacts[0];
        // Both sides get the same contact seen from their own end, so the normal and the relative
        // velocity are negated.
        Assert.Equal(-hit.Normal, seen.Normal);
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
    }

    [Fact]
    public void SimultaneousContactsArriveInCreationOrderNotPlaceOrder()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(top: 0.5f);
        var onGround = PhysicsListener.On(ground);
        // All three start at the same height and so land together. Sorted by x they would arrive
        // as Second, Third, First, which tells creation order from place order.
        scene.Sphere(new Vector3(4, 2, 0), name: "First");
        scene.Sphere(new Vector3(-4, 2, 0), name: "Second");
        scene.Sphere(new Vector3(0, 2, 4), name: "Third");

        scene.RunSteps(60);

        Assert.Equal(["began:First", "began:Second", "began:Third"], onGround.events);
    }

    [Fact]
    public void ABehaviourDestroyedDuringDeliveryIsSkipped()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Sphere(new Vector3(0, 2, 0), name: "Ball");
        var first = PhysicsListener.On(ball);
        var second = PhysicsListener.On(ball);
        var onGround = PhysicsListener.On(ground);
        // Both listeners sit on the ball's node, so the first one's callback destroys the second
        // before its turn comes.
        first.then = listener => scene.Runtime.DestroyNow(listener.Node);

        scene.RunSteps(60);

        Assert.Single(first.events);
        Assert.Empty(second.events);
        Assert.Equal(["began:Ball"], onGround.events); // the other side still heard it
    }

    public enum Separation { None, LayerMatrix, IgnoredPair }

    [Theory]
    [InlineData(Separation.None)]
    [InlineData(Separation.LayerMatrix)]
    [InlineData(Separation.IgnoredPair)]
    public void LayerMatrixAndIgnoredPairsStopContactsAndTriggers(Separation separation)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(top: 0.5f, layer: 9);
        var ball = scene.Sphere(new Vector3(0, 2, 0), name: "Ball", layer: 8);
        // The zone lies between the ball and the ground, so a ball that collides with both enters
        // the zone before it lands.
        var zone = scene.Trigger(new Vector3(0, 1.5f, 0), new Vector3(2, 0.5f, 2), "Zone");
        // Zone and ground share layer 9 and the ball is on 8, so one matrix entry parts the ball
        // from both.
        zone.Node.Layer = 9;
        var onBall = PhysicsListener.On(ball);
        var ballCollider = ball.Node.GetComponent<SphereCollider>()!;
        switch (separation)
        {
            case Separation.LayerMatrix:
                // Set as (9, 8) and read as (8, 9): the order of the layers must not matter. Layer
                // 8 still collides with itself.
                scene.Physics.SetLayerCollision(9, 8, false);
                Assert.False(scene.Physics.LayersCollide(8, 9));
                Assert.True(scene.Physics.LayersCollide(8, 8));
                break;
            case Separation.IgnoredPair:
                // The ball is the first argument in one call and the second in the other, so the
                // order within a pair must not matter either.
                scene.Physics.IgnoreCollision(ballCollider, ground);
                scene.Physics.IgnoreCollision(zone, ballCollider);
                break;
        }

        scene.RunSteps(60);

        if (separation == Separation.None)
        {
            Assert.Equal(["entered:Zone", "began:Ground"], onBall.events);
            // The ball's radius is 0.5, so on a ground with its top at 0.5 its centre rests at 1.
            Assert.Equal(1f, ball.Position.Y, 0.02f);
        }
        else
        {
            Assert.Empty(onBall.events);
            Assert.True(ball.Position.Y < -3f, $"falls through, y = {ball.Position.Y}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoringAPairThatAlreadyTouchesLetsItGo(bool asAGroup)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(top: 0.5f);
        // Placed at its resting height, the ball touches the ground from the start, so the contact
        // exists before the pair is ignored.
        var ball = scene.Sphere(new Vector3(0, 1, 0));
        scene.RunSteps(20);

        // A group looks only at its own bodies' contacts; the ground is static and the ball is listed second.
        if (asAGroup) scene.Physics.IgnoreCollisions([ground, ball.Node.GetComponent<SphereCollider>()!]);
        else scene.Physics.IgnoreCollision(ground, ball.Node.GetComponent<SphereCollider>()!);
        // A body at rest may have gone to sleep, and a sleeping one would stay where it is even
        // with its support gone.
        ball.WakeUp();
        scene.RunSteps(50);

        Assert.True(ball.Position.Y < -2f, $"falls through once ignored, y = {ball.Position.Y}");
    }

    [Fact]
    public void A_group_of_ignored_colliders_lets_one_pair_go_again_and_its_pairs_go_with_a_destroyed_member()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(top: 0.5f);
        // The spheres stand 3 apart, so they meet only the ground and never each other.
        var kept = scene.Sphere(new Vector3(-3, 2, 0), name: "Kept");
        var released = scene.Sphere(new Vector3(0, 2, 0), name: "Released");
        var outsider = scene.Sphere(new Vector3(3, 2, 0), name: "Outsider");
        SphereCollider Of(Rigidbody body) => body.Node.GetComponent<SphereCollider>()!;

        scene.Physics.IgnoreCollisions([ground, Of(kept), Of(released)]);
        // A set that meets a group already is held pair by pair, beside the group.
        scene.Physics.IgnoreCollisions([Of(outsider), ground]);
        scene.Physics.IgnoreCollision(Of(released), ground, ignore: false);
        // The group of three holds 3 pairs, the outsider with the ground makes 4, and releasing
        // one leaves 3: ground and Kept, Kept and Released, ground and Outsider.
        Assert.Equal(3, scene.Physics.Bookkeeping.IgnoredPairs);
        scene.RunSteps(60);

        Assert.True(kept.Position.Y < -2f, $"Kept falls through the ground, y = {kept.Position.Y}");
        Assert.True(outsider.Position.Y < -2f, $"Outsider falls through the ground, y = {outsider.Position.Y}");
        Assert.Equal(1f, released.Position.Y, 0.02f);

        scene.Runtime.DestroyNow(kept.Node);
        // Kept was in two of the three pairs. Only ground and Outsider remains, and the count
        // drops without another step.
        Assert.Equal(1, scene.Physics.Bookkeeping.IgnoredPairs);
    }
}
