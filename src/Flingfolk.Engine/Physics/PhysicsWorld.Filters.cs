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
    private readonly List<Arbiter> doomedArbiters = [];
    private readonly HashSet<Arbiter> doomedSeen = new(ReferenceEqualityComparer.Instance);
    private int ignoredPairSweepAt = IgnoredPairSweepFloor;
    // Pairs held as bits of an ignore group (the parts of one rig) rather than in the dictionary.
    private int groupedPairs;

    /// <summary>Ignored pairs of every kind: single pairs and those within an ignore group.</summary>
    private int IgnoredPairCount => ignoredPairs.Count + groupedPairs;

    private readonly record struct IgnoredPair(ColliderState A, ColliderState B);

    /// <summary>A copy of the layer matrix, one mask of partner layers per layer.</summary>
    internal uint[] LayerMasks => (uint[])layerMasks.Clone();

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
            if (AddIgnoredPair(a, b)) DropForbiddenContacts([a, b]);
        }
        else if (a != b && FindState(a) is { } x && FindState(b) is { } y)
        {
            if (IgnoreGroup.Holds(x, y))
            {
                IgnoreGroup.Release(x, y);
                groupedPairs--;
            }
            else if (ignoredPairs.Remove(new ColliderPair(x, y)))
            {
                x.IgnoredWith?.Remove(y);
                y.IgnoredWith?.Remove(x);
                x.LooseIgnores--;
                y.LooseIgnores--;
            }
        }
    }

    /// <summary>Stops contacts and trigger reports between every two of <paramref name="colliders"/> (the parts of one rig).</summary>
    public void IgnoreCollisions(IReadOnlyList<Collider> colliders)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        var added = TryMakeGroup(colliders);
        if (!added)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                for (var j = i + 1; j < colliders.Count; j++) added |= AddIgnoredPair(colliders[i], colliders[j]);
            }
        }
        // Once for the lot, and only the contacts of these colliders' bodies: a rig is ignored as it starts, and
        // walking the whole world for each of two hundred rigs made loading a large crowd slow.
        if (added) DropForbiddenContacts(colliders);
    }

    /// <summary>
    /// Ignores every pair of a set of colliders that belong to no group yet as one new group, each pair a bit; false
    /// (nothing done) when the set is too small, too large for a group or meets one already.
    /// </summary>
    private bool TryMakeGroup(IReadOnlyList<Collider> among)
    {
        if (among.Count < 2 || among.Count > IgnoreGroup.MaxMembers) return false;
        for (var i = 0; i < among.Count; i++)
        {
            ArgumentNullException.ThrowIfNull(among[i]);
            if (FindState(among[i]) is { Group: not null } or { LooseIgnores: > 0 }) return false;
            for (var j = 0; j < i; j++)
            {
                if (among[j] == among[i]) return false;
            }
        }
        var group = new IgnoreGroup(among.Count);
        for (var i = 0; i < among.Count; i++)
        {
            var state = StateOf(among[i]);
            if (state.Sequence == 0) state.Sequence = NextSequence();
            group.Join(state);
        }
        group.IgnoreAll();
        groupedPairs += among.Count * (among.Count - 1) / 2;
        return true;
    }

    private bool AddIgnoredPair(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return false;
        var x = StateOf(a);
        var y = StateOf(b);
        if (x.Sequence == 0) x.Sequence = NextSequence();
        if (y.Sequence == 0) y.Sequence = NextSequence();
        if (x.Group is not null && x.Group == y.Group)
        {
            if (IgnoreGroup.Holds(x, y)) return false;
            IgnoreGroup.Ignore(x, y);
            groupedPairs++;
            return true;
        }
        if (!ignoredPairs.TryAdd(new ColliderPair(x, y), new IgnoredPair(x, y))) return false;
        (x.IgnoredWith ??= []).Add(y);
        (y.IgnoredWith ??= []).Add(x);
        x.LooseIgnores++;
        y.LooseIgnores++;
        return true;
    }

    /// <summary>Forgets every pair a destroyed collider was part of.</summary>
    private void ForgetIgnoredPairs(ColliderState collider)
    {
        if (collider.Group is { } group) groupedPairs -= group.Leave(collider);
        if (collider.IgnoredWith is not { } partners) return;
        foreach (var partner in partners)
        {
            if (ignoredPairs.Remove(new ColliderPair(collider, partner))) partner.LooseIgnores--;
            partner.IgnoredWith?.Remove(collider);
        }
        collider.IgnoredWith = null;
        collider.LooseIgnores = 0;
    }

    /// <summary>
    /// Drops pairs of colliders that died without a destroyed hook (those never woken, on nodes that were never
    /// active), and the records of such colliders. Runs only when the set has doubled since the last sweep, so its
    /// cost is spread thin.
    /// </summary>
    private void SweepIgnoredPairs()
    {
        if (IgnoredPairCount <= ignoredPairSweepAt) return;
        foreach (var (key, pair) in ignoredPairs)
        {
            var (a, b) = (pair.A, pair.B);
            if (a.Component.IsAlive && b.Component.IsAlive) continue;
            sweepBuffer.Add(key);
            a.LooseIgnores--;
            b.LooseIgnores--;
            if (a.Component.IsAlive) a.IgnoredWith?.Remove(b);
            if (b.Component.IsAlive) b.IgnoredWith?.Remove(a);
        }
        foreach (var key in sweepBuffer) ignoredPairs.Remove(key);
        sweepBuffer.Clear();
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (!colliders[i].Component.IsAlive) ForgetState(colliders[i]);
        }
        ignoredPairSweepAt = Math.Max(IgnoredPairSweepFloor, 2 * IgnoredPairCount);
    }

    /// <summary>
    /// Removes contacts that the filters would now refuse: a resting contact is kept by Jitter without asking the
    /// filters again, so a pair ignored while touching would otherwise stay stuck together. With
    /// <paramref name="among"/>, only the contacts of those colliders' bodies are looked at (a pair newly ignored
    /// can only be touching there); without, every body's (the layer matrix changed).
    /// </summary>
    private void DropForbiddenContacts(IReadOnlyList<Collider>? among = null)
    {
        if (world is null) return;
        doomedArbiters.Clear();
        if (among is null)
        {
            foreach (var state in rigidbodies)
            {
                if (state.Body is { } b) CollectForbidden(b);
            }
        }
        else
        {
            for (var i = 0; i < among.Count; i++)
            {
                if (FindState(among[i]) is { Body: { } b }) CollectForbidden(b);
            }
        }
        if (doomedArbiters.Count == 0) return;
        // In the order found, as the full walk always removed them.
        foreach (var arbiter in doomedArbiters)
        {
            var (first, second) = (arbiter.Body1, arbiter.Body2);
            world.Remove(arbiter);
            Wake(first);
            Wake(second);
        }
        doomedArbiters.Clear();
        doomedSeen.Clear();
    }

    private void CollectForbidden(JBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!collidersByShape.TryGetValue(data.Key.Key1, out var x) || !collidersByShape.TryGetValue(data.Key.Key2, out var y)) continue;
            if (!AllowsPair(x, y) && doomedSeen.Add(arbiter)) doomedArbiters.Add(arbiter);
        }
    }

    private static void Wake(JBody body)
    {
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    /// <summary>Whether two colliders may touch at all. Called from Jitter's filters, possibly on worker threads: reads only.</summary>
    internal bool AllowsPair(ColliderState a, ColliderState b)
    {
        if (a.Component.isTrigger && b.Component.isTrigger) return false;
        if (!LayerBitsAllow(a.Component.Node.Layer, b.Component.Node.Layer)) return false;
        if (IgnoreGroup.Holds(a, b)) return false;
        // Only a collider with single ignored pairs can be in the dictionary, which most are not.
        return a.LooseIgnores == 0 || b.LooseIgnores == 0 || !ignoredPairs.ContainsKey(new ColliderPair(a, b));
    }

    private bool LayerBitsAllow(int a, int b) =>
        (uint)a >= Layers.Count || (uint)b >= Layers.Count || (layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
