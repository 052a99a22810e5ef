using System.Numerics;
using Flingfolk.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly object queueLock = new();
    private readonly List<ContactRecord> contacts = [];
    private readonly HashSet<ColliderPair> contactPairsThisStep = [];
    private readonly List<TriggerPair> entered = [];
    private readonly List<TriggerPair> left = [];
    private readonly List<Behaviour> deliveryBuffer = [];
    private HashSet<TriggerPair> overlaps = [];
    private HashSet<TriggerPair> previousOverlaps = [];

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    /// <summary>A contact as seen from <c>A</c>, the collider with the lower sequence number.</summary>
    private readonly record struct ContactRecord(Collider A, Collider B, Vector3 Point, Vector3 NormalA, Vector3 VelocityA);

    private static readonly Comparison<ContactRecord> ContactOrder = static (x, y) =>
        x.A.sequence != y.A.sequence ? x.A.sequence.CompareTo(y.A.sequence) : x.B.sequence.CompareTo(y.B.sequence);

    private static readonly Comparison<TriggerPair> TriggerOrder = static (x, y) =>
        x.Trigger.sequence != y.Trigger.sequence ? x.Trigger.sequence.CompareTo(y.Trigger.sequence) : x.Other.sequence.CompareTo(y.Other.sequence);

    private void BeginStepNotifications()
    {
        contacts.Clear();
        contactPairsThisStep.Clear();
        overlaps.Clear();
    }

    /// <summary>Called from the narrow phase, possibly on a worker thread.</summary>
    internal void RecordOverlap(Collider trigger, Collider other)
    {
        lock (queueLock) overlaps.Add(new TriggerPair(trigger, other));
    }

    /// <remarks>
    /// Jitter raises this for every new arbiter, and also for contacts predicted by continuous collision before the
    /// shapes touch. We accept both alike: a predicted contact counts as begun (at most a step early). We do not
    /// switch continuous collision on, so in practice every report is a real touch. Raised on both bodies: the pair
    /// is reported once.
    /// </remarks>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!collidersByShape.TryGetValue(data.Key.Key1, out var a) || !collidersByShape.TryGetValue(data.Key.Key2, out var b)) return;
        lock (queueLock)
        {
            if (!contactPairsThisStep.Add(new ColliderPair(a, b))) return;
        }

        JVector offset, normal;
        var mask = data.UsageMask;
        if ((mask & 1u) != 0) (offset, normal) = (data.Contact0.RelativePosition1, data.Contact0.Normal);
        else if ((mask & 2u) != 0) (offset, normal) = (data.Contact1.RelativePosition1, data.Contact1.Normal);
        else if ((mask & 4u) != 0) (offset, normal) = (data.Contact2.RelativePosition1, data.Contact2.Normal);
        else (offset, normal) = (data.Contact3.RelativePosition1, data.Contact3.Normal);

        var body1 = arbiter.Body1;
        var point = (Vector3)body1.Position + (Vector3)offset;
        // Jitter's normal points from the first body to the second; ours points away from the other collider.
        var normalA = a.body == body1 ? -(Vector3)normal : (Vector3)normal;
        var velocityA = VelocityAt(a.body, point) - VelocityAt(b.body, point);
        var record = a.sequence < b.sequence
            ? new ContactRecord(a, b, point, normalA, velocityA)
            : new ContactRecord(b, a, point, -normalA, -velocityA);
        lock (queueLock) contacts.Add(record);
    }

    private static Vector3 VelocityAt(JBody? body, Vector3 point)
    {
        if (body is null) return Vector3.Zero;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);
    }

    private void DeliverNotifications()
    {
        CollectTriggerChanges();
        if (contacts.Count == 0 && entered.Count == 0 && left.Count == 0) return;
        contacts.Sort(ContactOrder);
        var contactBatch = contacts.ToArray();
        var enteredBatch = entered.ToArray();
        var leftBatch = left.ToArray();
        contacts.Clear();
        entered.Clear();
        left.Clear();

        foreach (var c in contactBatch)
        {
            if (!c.A.IsAlive || !c.B.IsAlive) continue;
            var forA = new Contact(c.A, c.B, c.Point, c.NormalA, c.VelocityA);
            Deliver(c.A, b => b.OnContactBegan(forA));
            var forB = new Contact(c.B, c.A, c.Point, -c.NormalA, -c.VelocityA);
            Deliver(c.B, b => b.OnContactBegan(forB));
        }
        foreach (var p in enteredBatch)
        {
            if (!p.Trigger.IsAlive || !p.Other.IsAlive) continue;
            Deliver(p.Trigger, b => b.OnTriggerEntered(p.Other));
            Deliver(p.Other, b => b.OnTriggerEntered(p.Trigger));
        }
        // A collider that left by being disabled or destroyed still counts as gone for the side that remains.
        foreach (var p in leftBatch)
        {
            Deliver(p.Trigger, b => b.OnTriggerLeft(p.Other));
            Deliver(p.Other, b => b.OnTriggerLeft(p.Trigger));
        }
    }

    private void CollectTriggerChanges()
    {
        foreach (var pair in overlaps)
        {
            if (!previousOverlaps.Contains(pair)) entered.Add(pair);
        }
        foreach (var pair in previousOverlaps)
        {
            if (overlaps.Contains(pair)) continue;
            if (StillResting(pair)) overlaps.Add(pair);
            else left.Add(pair);
        }
        entered.Sort(TriggerOrder);
        left.Sort(TriggerOrder);
        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
    }

    /// <summary>Jitter skips pairs whose bodies all sleep; such an overlap has not ended.</summary>
    private bool StillResting(TriggerPair pair) =>
        pair.Trigger.shape is not null && pair.Other.shape is not null
        && pair.Trigger.body is { IsActive: false } && pair.Other.body is { IsActive: false }
        && pair.Trigger.IsAlive && pair.Other.IsAlive && AllowsPair(pair.Trigger, pair.Other);

    /// <summary>Calls a hook on every enabled behaviour of the collider's node, stopping if the collider dies meanwhile.</summary>
    private void Deliver(Collider collider, Action<Behaviour> hook)
    {
        if (!collider.IsAlive || !collider.IsAttached) return;
        var node = collider.Node;
        if (!node.IsAlive) return;
        deliveryBuffer.Clear();
        foreach (var component in node.Components)
        {
            if (component is Behaviour { IsActiveAndEnabled: true } behaviour) deliveryBuffer.Add(behaviour);
        }
        var targets = deliveryBuffer.ToArray();
        deliveryBuffer.Clear();
        foreach (var behaviour in targets)
        {
            if (!collider.IsAlive) return;
            if (behaviour.IsAlive && behaviour.IsActiveAndEnabled) runtime.Guard(behaviour, hook);
        }
    }
}
