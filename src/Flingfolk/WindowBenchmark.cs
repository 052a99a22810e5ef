using System.Globalization;
using Flingfolk.Engine.Rendering;

namespace Flingfolk;

/// <summary>
/// Frame times and draw calls of a window run, gathered into arrays sized up front (no allocation per frame), and
/// summed up in three lines: <c>frame_ms median X p95 Y max Z draws D</c> (the main pass), <c>shadow_draws S</c>, and
/// <c>draw_alloc_bytes median X p99 Y max Z</c> (managed bytes the drawing allocated per frame).
/// </summary>
public sealed class WindowBenchmark
{
    private readonly double[] frameMilliseconds;
    private readonly int[] draws;
    private readonly int[] shadowDraws;
    private readonly long[] drawAllocations;

    public WindowBenchmark(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        frameMilliseconds = new double[frames];
        draws = new int[frames];
        shadowDraws = new int[frames];
        drawAllocations = new long[frames];
    }

    public int Recorded { get; private set; }

    public bool Full => Recorded == frameMilliseconds.Length;

    /// <summary>One presented frame: its real length, the draw calls of its main and shadow passes, and what its drawing allocated.</summary>
    public void Record(double seconds, int drawCalls, int shadowDrawCalls, long drawBytes)
    {
        if (Full) return;
        frameMilliseconds[Recorded] = seconds * 1000.0;
        draws[Recorded] = drawCalls;
        shadowDraws[Recorded] = shadowDrawCalls;
        drawAllocations[Recorded] = drawBytes;
        Recorded++;
    }

    /// <summary>Writes the frame times and the median draw calls of each pass, one line each.</summary>
    public void WriteSummary(TextWriter output)
    {
        var times = frameMilliseconds[..Recorded];
        var counts = draws[..Recorded];
        var shadowCounts = shadowDraws[..Recorded];
        var bytes = drawAllocations[..Recorded];
        Array.Sort(bytes);
        Array.Sort(times);
        Array.Sort(counts);
        Array.Sort(shadowCounts);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame_ms median {Percentile(times, 0.5):F2} p95 {Percentile(times, 0.95):F2} max {Max(times):F2} draws {Median(counts)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shadow_draws {Median(shadowCounts)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw_alloc_bytes median {Rank(bytes, 0.5)} p99 {Rank(bytes, 0.99)} max {(bytes.Length == 0 ? 0 : bytes[^1])}"));
    }

    /// <summary><c>quality Q render_scale S</c>: what the last frame was drawn at (Auto's step, or the fixed quality at full size).</summary>
    public static string QualityLine(QualityStep step) =>
        string.Create(CultureInfo.InvariantCulture, $"quality {GraphicsQualityNames.Name(step.Quality)} render_scale {step.RenderScale:0.00}");

    private static double Max(double[] sorted) => sorted.Length == 0 ? 0.0 : sorted[^1];

    private static int Median(int[] sorted) => sorted.Length == 0 ? 0 : sorted[(sorted.Length - 1) / 2];

    private static long Rank(long[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    // Nearest rank: the value at or below which the given share of the frames fall.
    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0.0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
