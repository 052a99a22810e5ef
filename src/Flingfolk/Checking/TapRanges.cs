using System.Globalization;

namespace Flingfolk.Checking;

/// <summary>The winning taps of a sweep as runs of neighbouring values: <c>0.30–0.52, 0.61</c>.</summary>
public static class TapRanges
{
    public static string Describe(IReadOnlyList<AttemptOutcome> sweep)
    {
        var runs = Runs(sweep).Select(run => run.From == run.To ? Tap(run.From) : $"{Tap(run.From)}–{Tap(run.To)}").ToList();
        return runs.Count == 0 ? "none" : string.Join(", ", runs);
    }

    /// <summary>Each run of neighbouring tap values that win, from its first to its last; a lone value is a run of one.</summary>
    public static IReadOnlyList<(float From, float To)> Runs(IReadOnlyList<AttemptOutcome> sweep)
    {
        var ordered = sweep.OrderBy(o => o.Tap).ToList();
        var runs = new List<(float, float)>();
        for (var i = 0; i < ordered.Count; i++)
        {
            if (!ordered[i].Won) continue;
            var first = i;
            while (i + 1 < ordered.Count && ordered[i + 1].Won) i++;
            runs.Add((ordered[first].Tap, ordered[i].Tap));
        }
        return runs;
    }

    public static string Tap(float tap) => tap.ToString("0.00", CultureInfo.InvariantCulture);
}
