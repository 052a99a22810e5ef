using System.Runtime.CompilerServices;

namespace Flingfolk.Engine.Core;

/// <summary>The values a runtime keeps for <see cref="RuntimeLocal{T}"/>, one slot a type.</summary>
internal sealed class RuntimeLocals
{
    // Slots number the types that ask, across the process; the values in them belong to each runtime.
    private static int slotCount;

    private object?[] values = new object?[32];

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal T Get<T>(int slot) where T : class, new()
    {
        var held = values;
        if ((uint)slot < (uint)held.Length && held[slot] is { } value) return Unsafe.As<T>(value);
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : class, new()
    {
        if (slot >= values.Length) Array.Resize(ref values, Math.Max(values.Length * 2, slot + 1));
        var made = new T();
        values[slot] = made;
        return made;
    }
}
