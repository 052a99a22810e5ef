using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Ignored pairs the world may hold before it looks for pairs of colliders that died unnoticed.</summary>
    public const int IgnoredPairSweepFloor = 1024;

    private readonly uint[] layerMasks = new uint[Layers.Count];
    private readonly Dictionary<ColliderPair, IgnoredPair> ignoredPairs = [];
    private readonly List<ColliderPair> sweepBuffer = [];
    private int ignoredPairSweepAt = IgnoredPairSweepFloor;

    private readonly record struct IgnoredPair(Collider A, Collider B);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0..31) meet; both ways at once.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
            DropForbiddenContacts();
        }
    }

    /// <summary>Whether colliders on the two layers meet; every pair does until told otherwise.</summary>
    public bool LayersCollide(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Stops (or allows again) contacts and trigger reports between two colliders, such as jointed neighbours.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore)
        {
            if (AddIgnoredPair(a, b)) DropForbiddenContacts();
        }
        else if (a != b && ignoredPairs.Remove(new ColliderPair(a, b)))
        {
            a.ignoredWith?.Remove(b);
            b.ignoredWith?.Remove(a);
        }
    }

    /// <summary>Stops contacts and trigger reports between every two of <paramref name="colliders"/> (the parts of one rig).</summary>
    public void IgnoreCollisions(IReadOnlyList<Collider> colliders)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        var added = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++) added |= AddIgnoredPair(colliders[i], colliders[j]);
        }
        // Once for the lot: each pass walks every contact in the world.
        if (added) DropForbiddenContacts();
    }

    private bool AddIgnoredPair(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return false;
        if (a.sequence == 0) a.sequence = NextSequence();
        if (b.sequence == 0) b.sequence = NextSequence();
        if (!ignoredPairs.TryAdd(new ColliderPair(a, b), new IgnoredPair(a, b))) return false;
        (a.ignoredWith ??= []).Add(b);
        (b.ignoredWith ??= []).Add(a);
        return true;
    }

    /// <summary>Forgets every pair a destroyed collider was part of.</summary>
    internal void ForgetIgnoredPairs(Collider collider)
    {
        if (collider.ignoredWith is not { } partners) return;
        foreach (var partner in partners)
        {
            ignoredPairs.Remove(new ColliderPair(collider, partner));
            partner.ignoredWith?.Remove(collider);
        }
        collider.ignoredWith = null;
    }

    /// <summary>
    /// Drops pairs of colliders that died without a destroyed hook (those never woken, on nodes that were never
    /// active). Runs only when the set has doubled since the last sweep, so its cost is spread thin.
    /// </summary>
    private void SweepIgnoredPairs()
    {
        if (ignoredPairs.Count <= ignoredPairSweepAt) return;
        foreach (var (key, pair) in ignoredPairs)
        {
            if (pair.A.IsAlive && pair.B.IsAlive) continue;
            sweepBuffer.Add(key);
            if (pair.A.IsAlive) pair.A.ignoredWith?.Remove(pair.B);
            if (pair.B.IsAlive) pair.B.ignoredWith?.Remove(pair.A);
        }
        foreach (var key in sweepBuffer) ignoredPairs.Remove(key);
        sweepBuffer.Clear();
        ignoredPairSweepAt = Math.Max(IgnoredPairSweepFloor, 2 * ignoredPairs.Count);
    }

    /// <summary>
    /// Removes contacts that the filters would now refuse: a resting contact is kept by Jitter without asking the
    /// filters again, so a pair ignored while touching would otherwise stay stuck together.
    /// </summary>
    private void DropForbiddenContacts()
    {
        if (world is null) return;
        var doomed = new List<Arbiter>();
        foreach (var state in rigidbodies)
        {
            if (state.Body is not { } b) continue;
            foreach (var arbiter in b.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!collidersByShape.TryGetValue(data.Key.Key1, out var x) || !collidersByShape.TryGetValue(data.Key.Key2, out var y)) continue;
                if (!AllowsPair(x, y) && !doomed.Contains(arbiter)) doomed.Add(arbiter);
            }
        }
        foreach (var arbiter in doomed)
        {
            var (first, second) = (arbiter.Body1, arbiter.Body2);
            world.Remove(arbiter);
            Wake(first);
            Wake(second);
        }
    }

    private static void Wake(JBody body)
    {
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    /// <summary>Whether two colliders may touch at all. Called from Jitter's filters, possibly on worker threads: reads only.</summary>
    internal bool AllowsPair(Collider a, Collider b)
    {
        if (a.isTrigger && b.isTrigger) return false;
        if (!LayerBitsAllow(a.Node.Layer, b.Node.Layer)) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.ContainsKey(new ColliderPair(a, b));
    }

    private bool LayerBitsAllow(int a, int b) =>
        (uint)a >= Layers.Count || (uint)b >= Layers.Count || (layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
