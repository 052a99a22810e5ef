using System.Globalization;

namespace Flingfolk;

/// <summary>
/// Frame times and draw calls of a window run, gathered into arrays sized up front (no allocation per frame), and
/// summed up as one line: <c>frame_ms median X p95 Y max Z draws D</c>.
/// </summary>
public sealed class WindowBenchmark
{
    private readonly double[] frameMilliseconds;
    private readonly int[] draws;

    public WindowBenchmark(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        frameMilliseconds = new double[frames];
        draws = new int[frames];
    }

    public int Recorded { get; private set; }

    public bool Full => Recorded == frameMilliseconds.Length;

    /// <summary>One presented frame: its real length and the draw calls it made.</summary>
    public void Record(double seconds, int drawCalls)
    {
        if (Full) return;
        frameMilliseconds[Recorded] = seconds * 1000.0;
        draws[Recorded] = drawCalls;
        Recorded++;
    }

    public string Summary()
    {
        if (Recorded == 0) return "frame_ms median 0.00 p95 0.00 max 0.00 draws 0";
        var times = frameMilliseconds[..Recorded];
        var counts = draws[..Recorded];
        Array.Sort(times);
        Array.Sort(counts);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame_ms median {Percentile(times, 0.5):F2} p95 {Percentile(times, 0.95):F2} max {times[^1]:F2} draws {counts[(counts.Length - 1) / 2]}");
    }

    // Nearest rank: the value at or below which the given share of the frames fall.
    private static double Percentile(double[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
