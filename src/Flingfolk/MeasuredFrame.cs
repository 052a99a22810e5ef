using System.Diagnostics;
using System.Runtime;

namespace Flingfolk;

/// <summary>
/// Runs one frame and keeps what it cost: its time, the managed bytes every thread allocated (physics workers
/// included), the garbage collections of each generation, and the time spent compiling code.
/// </summary>
internal sealed class MeasuredFrame(Action runFrame)
{
    public long Ticks { get; private set; }

    public long Allocated { get; private set; }

    public int Gen0 { get; private set; }

    public int Gen1 { get; private set; }

    public int Gen2 { get; private set; }

    public double JitMilliseconds { get; private set; }

    public void Run()
    {
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var jit = JitInfo.GetCompilationTime();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        runFrame();
        Ticks = Stopwatch.GetTimestamp() - start;
        Allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        JitMilliseconds = (JitInfo.GetCompilationTime() - jit).TotalMilliseconds;
        (Gen0, Gen1, Gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }
}
