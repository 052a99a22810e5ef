namespace Flingfolk.Game.Checking;

/// <summary>
/// An entry of a stage's <c>outsideView</c> that states nothing true: its prop is in view at every window, or it
/// names no prop of the stage's throw. Left in, it would let a later camera move hide the prop unnoticed.
/// </summary>
public sealed record StaleOutsideView(int Stage, int Entry, string Why)
{
    /// <summary>
    /// The stale entries among what every window of <see cref="LevelFraming.Windows"/> found of a level's entries: one
    /// that names no node, no prop of its stage's throw or a node stated before it on one window is stale on all;
    /// one whose prop is in view on every window it was looked at states nothing either.
    /// </summary>
    public static IReadOnlyList<StaleOutsideView> Among(IEnumerable<StatedOutsideView> seen)
    {
        ArgumentNullException.ThrowIfNull(seen);
        var stale = new List<StaleOutsideView>();
        foreach (var entry in seen.GroupBy(e => (e.Stage, e.Entry)).OrderBy(g => g.Key.Stage).ThenBy(g => g.Key.Entry))
        {
            var first = entry.First();
            var node = first.Node ?? "";
            string? why = entry.Select(e => e.Finding).Distinct().ToList() switch
            {
                var f when f.Contains(OutsideViewFinding.NoNode) => "the entry names no node",
                var f when f.Contains(OutsideViewFinding.NotOnTheWay) => $"{node} is stated outside the view, but it is no prop this stage's throw meets (between where the throw starts and {LevelFraming.BeyondHole:0} units past the hole), so the framing never looks at it here",
                var f when f.Contains(OutsideViewFinding.Repeated) => $"{node} is stated outside the view again",
                var f when f.All(x => x == OutsideViewFinding.InView) => $"{node} is stated outside the view, but it is in view at every window ({string.Join(", ", LevelFraming.Windows.Select(w => $"{w.Width}x{w.Height}"))})",
                _ => null,
            };
            if (why is not null) stale.Add(new StaleOutsideView(first.Stage, first.Entry, why));
        }
        return stale;
    }

    public override string ToString() => $"stage {Stage}: {Why}; remove the entry";
}
