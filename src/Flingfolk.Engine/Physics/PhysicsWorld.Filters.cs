using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly uint[] layerMasks = new uint[Layers.Count];
    private readonly HashSet<long> ignoredPairs = [];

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
        if (a.sequence == 0) a.sequence = NextSequence();
        if (b.sequence == 0) b.sequence = NextSequence();
        var key = PairKey(a, b);
        if (ignore)
        {
            ignoredPairs.Add(key);
            DropForbiddenContacts();
        }
        else
        {
            ignoredPairs.Remove(key);
        }
    }

    /// <summary>
    /// Removes contacts that the filters would now refuse: a resting contact is kept by Jitter without asking the
    /// filters again, so a pair ignored while touching would otherwise stay stuck together.
    /// </summary>
    private void DropForbiddenContacts()
    {
        if (world is null) return;
        var doomed = new List<Arbiter>();
        foreach (var rb in rigidbodies)
        {
            if (rb.body is not { } b) continue;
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
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    private bool LayerBitsAllow(int a, int b) =>
        (uint)a >= Layers.Count || (uint)b >= Layers.Count || (layerMasks[a] & (1u << b)) != 0;

    private static long PairKey(Collider a, Collider b)
    {
        var low = Math.Min(a.sequence, b.sequence);
        var high = Math.Max(a.sequence, b.sequence);
        return ((long)low << 32) | (uint)high;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
