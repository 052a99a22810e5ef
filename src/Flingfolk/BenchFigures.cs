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
    private readonly int[] engineBodies;
    private readonly int[] rawBodies;
    private readonly int[] engineContacts;
    private readonly int[] rawContacts;
    private int works;
    private readonly long[] jitterTicks;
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
        jitterTicks = new long[frames];
        engineBodies = new int[frames];
        rawBodies = new int[frames];
        engineContacts = new int[frames];
        rawContacts = new int[frames];
    }

    /// <summary>Most a step's awake bodies may differ between the two worlds, as a share of the larger, for its time to count.</summary>
    public const double BodyAgreement = 0.03;

    /// <summary>Most a step's contacts may differ between the two worlds, as a share of the larger, for its time to count.</summary>
    public const double ContactAgreement = 0.10;

    /// <summary>The work each world held after a timed step: awake bodies and their contacts. One call per timed step.</summary>
    public void AddWork(int bodies, int rawBodyCount, int contacts, int rawContactCount, long jitter = 0)
    {
        if (works == engineBodies.Length) return;
        jitterTicks[works] = jitter;
        engineBodies[works] = bodies;
        rawBodies[works] = rawBodyCount;
        engineContacts[works] = contacts;
        rawContacts[works] = rawContactCount;
        works++;
    }

    /// <summary>Means over the timed steps: awake bodies in the engine and in the copy.</summary>
    public (double Engine, double Raw) ActiveBodies => (Mean(engineBodies, works), Mean(rawBodies, works));

    /// <summary>Means over the timed steps: contacts in the engine and in the copy.</summary>
    public (double Engine, double Raw) Contacts => (Mean(engineContacts, works), Mean(rawContacts, works));

    /// <summary>Timed steps in which both worlds held the same work, within <see cref="BodyAgreement"/> and <see cref="ContactAgreement"/>.</summary>
    public int AgreeingSteps => CountWhere(Agree);

    /// <summary>Timed steps with both times and both worlds' work recorded.</summary>
    public int ComparedSteps => Math.Min(Math.Min(steps, rawSteps), works);

    /// <summary>Compared steps whose awake bodies differ by more than <see cref="BodyAgreement"/>.</summary>
    public int BodyDisagreements => CountWhere(i => !Within(engineBodies[i], rawBodies[i], BodyAgreement));

    /// <summary>Compared steps whose contacts differ by more than <see cref="ContactAgreement"/>.</summary>
    public int ContactDisagreements => CountWhere(i => !Within(engineContacts[i], rawContacts[i], ContactAgreement));

    /// <summary>
    /// Engine time over raw time, summed over the steps where both worlds held the same work: the honest figure. Null
    /// when fewer than half the compared steps agree (or none were compared), since the few left say little.
    /// </summary>
    public double? HonestRatio
    {
        get
        {
            var agreeing = AgreeingSteps;
            if (agreeing == 0 || 2 * agreeing < ComparedSteps) return null;
            long game = 0, raw = 0;
            for (var i = 0; i < ComparedSteps; i++)
            {
                if (!Agree(i)) continue;
                game += stepTicks[i];
                raw += rawStepTicks[i];
            }
            return raw == 0 ? null : game / (double)raw;
        }
    }

    /// <summary>
    /// Of the engine's time on the agreeing steps, the share spent inside Jitter's step (its solver, our filters and
    /// contact callbacks); the rest is ours around it. 0 when no step agreed.
    /// </summary>
    public double InsideJitterShare
    {
        get
        {
            long step = 0, jitter = 0;
            for (var i = 0; i < ComparedSteps; i++)
            {
                if (!Agree(i)) continue;
                step += stepTicks[i];
                jitter += jitterTicks[i];
            }
            return step == 0 ? 0 : jitter / (double)step;
        }
    }

    private bool Agree(int i) =>
        Within(engineBodies[i], rawBodies[i], BodyAgreement) && Within(engineContacts[i], rawContacts[i], ContactAgreement);

    private static bool Within(int a, int b, double share) => Math.Abs(a - b) <= share * Math.Max(a, b);

    private int CountWhere(Func<int, bool> test)
    {
        var count = 0;
        for (var i = 0; i < ComparedSteps; i++) if (test(i)) count++;
        return count;
    }

    private static double Mean(int[] values, int count)
    {
        if (count == 0) return 0;
        long sum = 0;
        for (var i = 0; i < count; i++) sum += values[i];
        return sum / (double)count;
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
    /// The time of all timed steps over the time of the raw steps beside them, whatever work each held: the busy
    /// steps of a flight weigh what they cost, rather than a median picked from a mix of flying and sleeping steps.
    /// 0 when nothing was timed. Flatters whichever world did less; <see cref="HonestRatio"/> is the figure to quote.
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
