namespace Flingfolk;

/// <summary>
/// The managed heap at one moment: what it holds as it stands, what is still reachable once a full collection has
/// run, and the memory the collector has committed for it.
/// </summary>
internal readonly record struct ManagedHeap(long Bytes, long LiveBytes, long CommittedBytes)
{
    /// <summary>Measures now. Runs a full, blocking collection: call it only once the timed work is over.</summary>
    public static ManagedHeap Measure()
    {
        var bytes = GC.GetTotalMemory(forceFullCollection: false);
        var live = GC.GetTotalMemory(forceFullCollection: true);
        return new ManagedHeap(bytes, live, GC.GetGCMemoryInfo().TotalCommittedBytes);
    }
}
