namespace Flingfolk.Engine.Physics;

/// <summary>
/// Colliders that ignore one another as a set (the parts of one rig), each pair a bit: whether two colliders meet is
/// a comparison and a shift, which the filters ask for every pair Jitter finds. Members keep their places for good;
/// a member that leaves only frees its bits.
/// </summary>
/// <remarks>Read from Jitter's filters, possibly on worker threads, while the main thread waits in the step: written only outside steps.</remarks>
internal sealed class IgnoreGroup(int capacity)
{
    /// <summary>Most members of a group: one bit each in a member's mask.</summary>
    public const int MaxMembers = 64;

    private readonly ColliderState?[] members = new ColliderState?[Math.Clamp(capacity, 1, MaxMembers)];
    private int count;

    /// <summary>Takes the next place in the group.</summary>
    public void Join(ColliderState state)
    {
        if (count == members.Length) throw new InvalidOperationException("An ignore group is full.");
        state.Group = this;
        state.GroupSlot = count;
        state.IgnoredSlots = 0;
        members[count++] = state;
    }

    /// <summary>Every member ignores every other.</summary>
    public void IgnoreAll()
    {
        var all = count == MaxMembers ? ulong.MaxValue : (1UL << count) - 1;
        for (var i = 0; i < count; i++)
        {
            if (members[i] is { } member) member.IgnoredSlots = all & ~(1UL << i);
        }
    }

    /// <summary>Whether two colliders are members of one group that ignore each other.</summary>
    public static bool Holds(ColliderState a, ColliderState b) =>
        a.Group is not null && a.Group == b.Group && (a.IgnoredSlots & (1UL << b.GroupSlot)) != 0;

    /// <summary>Two members of one group ignore each other.</summary>
    public static void Ignore(ColliderState a, ColliderState b)
    {
        a.IgnoredSlots |= 1UL << b.GroupSlot;
        b.IgnoredSlots |= 1UL << a.GroupSlot;
    }

    /// <summary>Two members of one group meet again.</summary>
    public static void Release(ColliderState a, ColliderState b)
    {
        a.IgnoredSlots &= ~(1UL << b.GroupSlot);
        b.IgnoredSlots &= ~(1UL << a.GroupSlot);
    }

    /// <summary>A member leaves; returns how many ignored pairs went with it.</summary>
    public int Leave(ColliderState state)
    {
        var released = 0;
        for (var i = 0; i < count; i++)
        {
            if (i == state.GroupSlot || members[i] is not { } other || !Holds(state, other)) continue;
            Release(state, other);
            released++;
        }
        members[state.GroupSlot] = null;
        state.Group = null;
        state.IgnoredSlots = 0;
        return released;
    }
}
