/*
 * Checks the record that ties a collider to its shape, its owning rigidbody and its place in the
 * creation order, and the one that holds a velocity until a body exists. The tests switch
 * components off and on or destroy them, run a few frames so that physics catches up, and compare
 * the records before and after.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Physics;

/// <summary>The world keeps each collider's run-time state in its own record, from first enable to destruction.</summary>
public sealed class ColliderStateTests : IDisposable
{
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    [Fact]
    public void A_disabled_collider_keeps_its_order_and_a_destroyed_one_leaves_no_record()
    {
        // Made first, so it must have the lower sequence number; with no rigidbody on its node it
        // has no owner.
        var ground = Runtime.CreateNode("Ground").AddComponent<BoxCollider>();
        var crate = Runtime.CreateNode("Crate");
        crate.LocalPosition = new Vector3(0, 5, 0);
        var box = crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        engine.Host.RunFrames(2);
        var state = Runtime.Physics.FindState(box)!;
        Assert.NotNull(state.Shape);
        Assert.Same(rb, state.Owner);
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Null(Runtime.Physics.FindState(ground)!.Owner);
        var sequence = state.Sequence;
        Assert.True(sequence > Runtime.Physics.FindState(ground)!.Sequence);

        // Disabling clears the shape and the owner at once, but a new shape is only expected after
        // the next frame.
        box.Enabled = false;
        Assert.Null(state.Shape);
        Assert.Null(state.Owner);
        box.Enabled = true;
        engine.Host.RunFrames(1);
        Assert.Same(state, Runtime.Physics.FindState(box));
        Assert.Equal(sequence, state.Sequence);
        Assert.NotNull(state.Shape);

        // The crate carries a single collider, so destroying it must lower this count by exactly
        // one.
        var records = Runtime.Physics.Bookkeeping.ColliderRecords;
        Runtime.DestroyNow(crate);
        Assert.Null(Runtime.Physics.FindState(box));
        Assert.Equal(records - 1, Runtime.Physics.Bookkeeping.ColliderRecords);
        // The dense list still holds the survivor after the hole was filled.
        Assert.NotNull(Runtime.Physics.FindState(ground)!.Shape);
    }

    [Fact]
    public void Velocity_given_before_the_body_exists_waits_in_the_record()
    {
        var node = Runtime.CreateNode("Thrown");
        // While the node is off no body is made, so the velocity read back below comes from the
        // record.
        node.SetActive(false);
        node.AddComponent<SphereCollider>();
        var rb = node.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);

        node.SetActive(true);
        engine.Host.RunFrames(3);
        Assert.NotNull(rb.CurrentBody);
        // The limit is below the 3 that was set, to allow for a little loss over the steps.
        Assert.True(rb.Velocity.X > 2.5f, $"The body should have taken the velocity, it moves at {rb.Velocity}.");
        // Zero shows the velocity was handed over and not just copied; a leftover could be given
        // again to a later body.
        Assert.Equal(Vector3.Zero, Runtime.Physics.FindState(rb)!.PendingVelocity);
    }
}
