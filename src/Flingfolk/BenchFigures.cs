using System.Diagnostics;
using System.Globalization;

namespace Flingfolk;

/// <summary>
/// A bench's samples in arrays sized up front, so gathering them allocates nothing during the measured frames, and
/// their summaries (nearest-rank percentiles).
/// </summary>
public sealed class BenchFigures
{
    private readonly long[] frameTicks;
    private readonly long[] allocated;
    private readonly long[] stepTicks;
    private readonly long[] rawStepTicks;
    private readonly long[] rawAllocated;
    private readonly long[][] phaseAllocated;
    private readonly int[] phaseFrames;
    private readonly int[] collections = new int[3];
    private long worstStepTicks;
    private long worstStepDeliveryTicks;
    private double worstStepJitMilliseconds;
    private int worstStepCollections;
    private int rawAllocations;
    private int steps;
    private int rawSteps;

    /// <param name="frames">Frames measured from the push on.</param>
    /// <param name="phaseFrames">Most frames of any one phase, measured or not (aiming and the menu come before and after).</param>
    public BenchFigures(int frames, int phaseFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(phaseFrames, 1);
        var phases = Enum.GetValues<BenchPhase>().Length;
        phaseAllocated = new long[phases][];
        for (var i = 0; i < phases; i++) phaseAllocated[i] = new long[phaseFrames];
        this.phaseFrames = new int[phases];
        frameTicks = new long[frames];
        allocated = new long[frames];
        stepTicks = new long[frames];
        rawStepTicks = new long[frames];
        rawAllocated = new long[frames];
    }

    public int Frames { get; private set; }

    public void AddFrame(long ticks, long bytes)
    {
        if (Frames == frameTicks.Length) return;
        frameTicks[Frames] = ticks;
        allocated[Frames] = bytes;
        Frames++;
    }

    /// <summary>Managed bytes allocated in one frame of the given phase, by any thread.</summary>
    public void AddPhaseFrame(BenchPhase phase, long bytes)
    {
        var samples = phaseAllocated[(int)phase];
        ref var count = ref phaseFrames[(int)phase];
        if (count < samples.Length) samples[count++] = bytes;
    }

    /// <summary>Frames recorded for a phase.</summary>
    public int FramesOf(BenchPhase phase) => phaseFrames[(int)phase];

    /// <summary>Per-frame allocation of one phase: median, 99th percentile, most.</summary>
    public string AllocatedBytesOf(BenchPhase phase) => Bytes(phaseAllocated[(int)phase], phaseFrames[(int)phase]);

    /// <param name="ticks">The step's time.</param>
    /// <param name="jitMilliseconds">Time the runtime spent compiling code during the frame of the step, any thread.</param>
    /// <param name="collections">Garbage collections during that frame.</param>
    /// <param name="deliveryTicks">The part of the step spent in the contact and trigger hooks.</param>
    public void AddStep(long ticks, double jitMilliseconds = 0, int collections = 0, long deliveryTicks = 0)
    {
        if (steps < stepTicks.Length) stepTicks[steps++] = ticks;
        if (ticks <= worstStepTicks) return;
        worstStepTicks = ticks;
        worstStepDeliveryTicks = deliveryTicks;
        worstStepJitMilliseconds = jitMilliseconds;
        worstStepCollections = collections;
    }

    /// <summary>Garbage collections of each generation that ran inside measured frames.</summary>
    public void AddCollections(int gen0, int gen1, int gen2)
    {
        collections[0] += gen0;
        collections[1] += gen1;
        collections[2] += gen2;
    }

    /// <summary>The longest timed step, the compiling and collecting in its frame, and its time in the hooks.</summary>
    public string WorstStep => string.Create(CultureInfo.InvariantCulture,
        $"ms {ToMs(worstStepTicks):F3} jit_ms {worstStepJitMilliseconds:F3} gc {worstStepCollections} deliver_ms {ToMs(worstStepDeliveryTicks):F3}");

    public string Collections => string.Create(CultureInfo.InvariantCulture, $"gen0 {collections[0]} gen1 {collections[1]} gen2 {collections[2]}");

    public void AddRawStep(long ticks)
    {
        if (rawSteps < rawStepTicks.Length) rawStepTicks[rawSteps++] = ticks;
    }

    /// <summary>What Jitter alone allocated on this thread while the copy took the steps of one frame.</summary>
    public void AddRawAllocation(long bytes)
    {
        if (rawAllocations < rawAllocated.Length) rawAllocated[rawAllocations++] = bytes;
    }

    public string FrameMilliseconds => Milliseconds(frameTicks, Frames);

    public string StepMilliseconds => Milliseconds(stepTicks, steps);

    public string RawStepMilliseconds => Milliseconds(rawStepTicks, rawSteps);

    /// <summary>
    /// The time of all timed steps over the time of the raw steps beside them: the busy steps of a flight weigh what
    /// they cost, rather than a median picked from a mix of flying and sleeping steps. 0 when nothing was timed.
    /// </summary>
    public double Ratio
    {
        get
        {
            long game = 0, raw = 0;
            for (var i = 0; i < Math.Min(steps, rawSteps); i++)
            {
                game += stepTicks[i];
                raw += rawStepTicks[i];
            }
            return raw == 0 ? 0 : game / (double)raw;
        }
    }

    public string AllocatedBytes => Bytes(allocated, Frames);

    /// <summary>Per frame that stepped: Jitter's own share of <see cref="AllocatedBytes"/>, as far as the copy shows it.</summary>
    public string RawAllocatedBytes => Bytes(rawAllocated, rawAllocations);

    private static string Bytes(long[] values, int count)
    {
        var sorted = Sorted(values, count);
        return string.Create(CultureInfo.InvariantCulture,
            $"median {Percentile(sorted, 0.5)} p99 {Percentile(sorted, 0.99)} max {(sorted.Length == 0 ? 0 : sorted[^1])}");
    }

    private static string Milliseconds(long[] ticks, int count)
    {
        var sorted = Sorted(ticks, count);
        return string.Create(CultureInfo.InvariantCulture,
            $"median {ToMs(Percentile(sorted, 0.5)):F3} p95 {ToMs(Percentile(sorted, 0.95)):F3} max {ToMs(sorted.Length == 0 ? 0 : sorted[^1]):F3}");
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static long[] Sorted(long[] values, int count)
    {
        var sorted = values[..count];
        Array.Sort(sorted);
        return sorted;
    }

    // Nearest rank: the value at or below which the given share of the samples fall.
    private static long Percentile(long[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
