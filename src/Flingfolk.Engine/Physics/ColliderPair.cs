namespace Flingfolk.Engine.Physics;

/// <summary>Two colliders by sequence number, lower first, so a pair reads the same both ways.</summary>
/// <remarks>
/// Not a packed long: a long's hash folds its halves together, and nearby sequence numbers would then collide.
/// </remarks>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    private readonly int low;
    private readonly int high;

    public ColliderPair(ColliderState a, ColliderState b)
    {
        low = Math.Min(a.Sequence, b.Sequence);
        high = Math.Max(a.Sequence, b.Sequence);
    }

    public bool Equals(ColliderPair other) => low == other.low && high == other.high;

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(low, high);
}
