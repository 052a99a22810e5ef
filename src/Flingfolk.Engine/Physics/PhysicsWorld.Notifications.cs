using System.Numerics;
using Flingfolk.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly object queueLock = new();

    // Set for the length of a step on worker threads: only then can two callbacks meet, and only then do they lock.
    // Jitter calls the filters for every pair near a trigger each step, so an untaken lock is worth having.
    private bool stepThreaded;
    private List<ContactRecord> contacts = [];
    private List<ContactRecord> contactBatch = [];
    private readonly HashSet<ColliderPair> contactPairsThisStep = [];
    private List<TriggerPair> entered = [];
    private List<TriggerPair> left = [];
    private List<TriggerPair> enteredBatch = [];
    private List<TriggerPair> leftBatch = [];
    private readonly List<Behaviour> deliveryBuffer = [];

    // Made once: a delivery hands its contact or partner through these fields rather than through a new closure.
    private Action<Behaviour>? contactBegan;
    private Action<Behaviour>? triggerEntered;
    private Action<Behaviour>? triggerLeft;
    private Contact deliveredContact;
    private Collider? deliveredOther;
    private HashSet<TriggerPair> overlaps = [];
    private HashSet<TriggerPair> previousOverlaps = [];

    /// <remarks>
    /// Hashed by the colliders' sequence numbers and compared by reference: the default hash of a record went to each
    /// collider's object hash, whose slow path showed in every step near a trigger (holes and pits are large).
    /// </remarks>
    private readonly record struct TriggerPair(ColliderState Trigger, ColliderState Other)
    {
        public bool Equals(TriggerPair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

        public override int GetHashCode() => HashCode.Combine(Trigger.Sequence, Other.Sequence);
    }

    /// <summary>A contact as seen from <c>A</c>, the collider with the lower sequence number.</summary>
    private readonly record struct ContactRecord(ColliderState A, ColliderState B, Vector3 Point, Vector3 NormalA, Vector3 VelocityA);

    private static readonly Comparison<ContactRecord> ContactOrder = static (x, y) =>
        x.A.Sequence != y.A.Sequence ? x.A.Sequence.CompareTo(y.A.Sequence) : x.B.Sequence.CompareTo(y.B.Sequence);

    private static readonly Comparison<TriggerPair> TriggerOrder = static (x, y) =>
        x.Trigger.Sequence != y.Trigger.Sequence ? x.Trigger.Sequence.CompareTo(y.Trigger.Sequence) : x.Other.Sequence.CompareTo(y.Other.Sequence);

    private void BeginStepNotifications()
    {
        contacts.Clear();
        contactPairsThisStep.Clear();
        overlaps.Clear();
    }

    /// <summary>Called from the narrow phase, possibly on a worker thread.</summary>
    internal void RecordOverlap(ColliderState trigger, ColliderState other)
    {
        if (!stepThreaded)
        {
            overlaps.Add(new TriggerPair(trigger, other));
            return;
        }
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
        if (!TryGetCollider(arbiter.Body1, data.Key.Key1, out var a) || !TryGetCollider(arbiter.Body2, data.Key.Key2, out var b)) return;
        if (!stepThreaded)
        {
            if (!contactPairsThisStep.Add(new ColliderPair(a, b))) return;
        }
        else
        {
            lock (queueLock)
            {
                if (!contactPairsThisStep.Add(new ColliderPair(a, b))) return;
            }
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
        var normalA = a.Body == body1 ? -(Vector3)normal : (Vector3)normal;
        var velocityA = VelocityAt(a.Body, point) - VelocityAt(b.Body, point);
        var record = a.Sequence < b.Sequence
            ? new ContactRecord(a, b, point, normalA, velocityA)
            : new ContactRecord(b, a, point, -normalA, -velocityA);
        if (!stepThreaded)
        {
            contacts.Add(record);
            return;
        }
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
        // The lists filled by this step are delivered from while fresh ones take whatever comes next.
        (contactBatch, contacts) = (contacts, contactBatch);
        (enteredBatch, entered) = (entered, enteredBatch);
        (leftBatch, left) = (left, leftBatch);
        contactBegan ??= b => b.OnContactBegan(deliveredContact);
        triggerEntered ??= b => b.OnTriggerEntered(deliveredOther!);
        triggerLeft ??= b => b.OnTriggerLeft(deliveredOther!);
        try
        {
            foreach (var c in contactBatch)
            {
                var (a, b) = (c.A.Component, c.B.Component);
                if (!a.IsAlive || !b.IsAlive) continue;
                deliveredContact = new Contact(a, b, c.Point, c.NormalA, c.VelocityA);
                Deliver(a, contactBegan);
                deliveredContact = new Contact(b, a, c.Point, -c.NormalA, -c.VelocityA);
                Deliver(b, contactBegan);
            }
            foreach (var p in enteredBatch)
            {
                var (trigger, other) = (p.Trigger.Component, p.Other.Component);
                if (!trigger.IsAlive || !other.IsAlive) continue;
                deliveredOther = other;
                Deliver(trigger, triggerEntered);
                deliveredOther = trigger;
                Deliver(other, triggerEntered);
            }
            // A collider that left by being disabled or destroyed still counts as gone for the side that remains.
            foreach (var p in leftBatch)
            {
                var (trigger, other) = (p.Trigger.Component, p.Other.Component);
                deliveredOther = other;
                Deliver(trigger, triggerLeft);
                deliveredOther = trigger;
                Deliver(other, triggerLeft);
            }
        }
        finally
        {
            contactBatch.Clear();
            enteredBatch.Clear();
            leftBatch.Clear();
            deliveredContact = default;
            deliveredOther = null;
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
        pair.Trigger.Shape is not null && pair.Other.Shape is not null
        && pair.Trigger.Body is { IsActive: false } && pair.Other.Body is { IsActive: false }
        && pair.Trigger.Component.IsAlive && pair.Other.Component.IsAlive && AllowsPair(pair.Trigger, pair.Other);

    /// <summary>Calls a hook on every enabled behaviour of the collider's node, stopping if the collider dies meanwhile.</summary>
    /// <remarks>
    /// The targets are gathered first, so a behaviour added by a hook waits for the next notification; they sit at the
    /// end of one shared buffer, which stays correct should a hook ever lead to another delivery.
    /// </remarks>
    private void Deliver(Collider collider, Action<Behaviour> hook)
    {
        if (!collider.IsAlive || !collider.IsAttached) return;
        var node = collider.Node;
        if (!node.IsAlive) return;
        var first = deliveryBuffer.Count;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } behaviour) deliveryBuffer.Add(behaviour);
        }
        var end = deliveryBuffer.Count;
        try
        {
            for (var i = first; i < end; i++)
            {
                if (!collider.IsAlive) return;
                var behaviour = deliveryBuffer[i];
                if (behaviour.IsAlive && behaviour.IsActiveAndEnabled) runtime.Guard(behaviour, hook);
            }
        }
        finally
        {
            deliveryBuffer.RemoveRange(first, deliveryBuffer.Count - first);
        }
    }
}
