/*
 * Turns a sweep's outcomes into short text by sorting them by tap and joining each unbroken run of
 * wins.
 */
using System.Globalization;

namespace Flingfolk.Checking;

/// <summary>The winning taps of a sweep as runs of neighbouring values: <c>0.30–0.52, 0.61</c>.</summary>
public static class TapRanges
{
    public static string Describe(IReadOnlyList<AttemptOutcome> sweep)
    {
        var ordered = sweep.OrderBy(o => o.Tap).ToList();
        var runs = new List<string>();
        for (var i = 0; i < ordered.Count; i++)
        {
            if (!ordered[i].Won) continue;
            var first = i;
            while (i + 1 < ordered.Count && ordered[i + 1].Won) i++;
            // Neighbours are those next to each other in the sorted sweep, whatever their
            // distance: wins at 0.30 and 0.31, a loss at 0.32 and a win at 0.33 give 0.30–0.31,
            // 0.33.
            runs.Add(first == i ? Tap(ordered[i].Tap) : $"{Tap(ordered[first].Tap)}–{Tap(ordered[i].Tap)}");
        }
        return runs.Count == 0 ? "none" : string.Join(", ", runs);
    }

    public static string Tap(float tap) => tap.ToString("0.00", CultureInfo.InvariantCulture);
}
