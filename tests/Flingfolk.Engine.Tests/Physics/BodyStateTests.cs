/*
 * Checks when the physics world creates and drops the record of a rigidbody, including one that
 * never got a body. Each test builds nodes in an engine, runs frames so that physics takes them
 * up, and looks the record up with FindState, which returns null once it is gone.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Physics;

/// <summary>The world keeps each rigidbody's run-time state in its own record, from first enable to destruction.</summary>
public sealed class BodyStateTests : IDisposable
{
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    [Fact]
    public void A_record_outlives_a_disable_keeping_its_order_and_goes_with_the_rigidbody()
    {
        var node = Runtime.CreateNode("Crate");
        node.LocalPosition = new Vector3(0, 5, 0);
        node.AddComponent<BoxCollider>();
        var rb = node.AddComponent<Rigidbody>();
        // These frames must hold at least one physics step, so that the body exists and has
        // dropped below its start at 5.
        engine.Host.RunFrames(3);
        var state = Runtime.Physics.FindState(rb)!;
        Assert.NotNull(state.Body);
        Assert.Single(state.Colliders);
        Assert.Equal(node.WorldPosition, state.SyncedPosition);
        Assert.True(node.WorldPosition.Y < 5f);

        var sequence = state.Sequence;
        // The body goes at once, with no frame needed, while the record waits for the rigidbody to
        // be enabled again.
        rb.Enabled = false;
        Assert.Null(rb.CurrentBody);
        rb.Enabled = true;
        engine.Host.RunFrames(1);
        Assert.Same(state, Runtime.Physics.FindState(rb));
        Assert.Equal(sequence, state.Sequence);

        Runtime.DestroyNow(rb);
        Assert.Null(Runtime.Physics.FindState(rb));
    }

    [Fact]
    public void A_rigidbody_destroyed_before_its_body_was_made_leaves_no_record()
    {
        // No frame runs between adding and destroying, so the world never gets to make a body.
        var rb = Runtime.CreateNode("Brief").AddComponent<Rigidbody>();
        Runtime.DestroyNow(rb);
        engine.Host.RunFrames(1);
        Assert.Null(Runtime.Physics.FindState(rb));
        Assert.Equal(0, Runtime.Physics.BodyCount);
    }

    [Fact]
    public void Velocity_given_to_a_rigidbody_that_is_destroyed_before_it_ever_ran_leaves_no_record()
    {
        var node = Runtime.CreateNode("Never");
        node.SetActive(false);
        var rb = node.AddComponent<Rigidbody>();
        // The node is off and there is no body to take the velocity, so setting it creates the
        // record that holds it.
        rb.Velocity = new Vector3(0, 4, 0);
        Assert.NotNull(Runtime.Physics.FindState(rb));
        Runtime.DestroyNow(node);
        // The record only has to be gone after these frames; nothing is asserted about it straight
        // after the destroy.
        engine.Host.RunFrames(3);
        Assert.Null(Runtime.Physics.FindState(rb));
        Assert.Equal(0, Runtime.Physics.Bookkeeping.BodyRecords);
    }
}
