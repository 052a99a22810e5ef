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
    private int rawAllocations;
    private int steps;
    private int rawSteps;

    public BenchFigures(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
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

    public void AddStep(long ticks)
    {
        if (steps < stepTicks.Length) stepTicks[steps++] = ticks;
    }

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
