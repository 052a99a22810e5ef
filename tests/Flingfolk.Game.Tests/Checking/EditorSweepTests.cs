/*
 * Starts sweeps of level text held in memory, polls each until it has an outcome, and compares the
 * result with the figures CheckRun prints or with an expected problem. Text and Edited produce the
 * level's JSON without touching the shipped files, and Finish does the polling while checking how
 * progress, end and outcome follow one another. The cancelled sweep is waited on directly instead,
 * since Finish demands an outcome and would fail there.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Flingfolk.Checking;
using Flingfolk.Engine.Content;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>
/// The editor's sweep of a level's unsaved text, on a reduced sample set: what it finds is what the check finds for
/// the same text saved, and it runs, ends and stops off the caller's thread.
/// </summary>
public sealed partial class EditorSweepTests
{
    /// <summary>Taps 0, 0.25 ... 1 on two seeds, with the designed shot's passes and frame rates: a real sweep, small.</summary>
    private static readonly CheckOptions Small = new(null, null, Jobs: 4, SweepSteps: 4) { Seeds = 2 };

    /// <summary>Taps 0, 0.5 and 1 on one seed, for cases about what is found rather than the figures.</summary>
    private static readonly CheckOptions Coarse = new(null, null, Jobs: 4, SweepSteps: 2) { Seeds = 1 };

    /// <summary>
    /// Bounds the wait for a cancelled sweep, so one whose workers never stop fails its test
    /// instead of blocking the run. Finish does not use it and loops until an outcome or the job's
    /// end.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(5);

    private static string Text(string asset) => File.ReadAllText(Path.Combine(PhysicsLevel.ContentRoot, AssetStore.RelativeFile(asset)));

    /// <summary>
    /// Parses afresh on each call, so a change made for one case cannot reach another, and returns
    /// a string that is never written to disk.
    /// </summary>
    private static string Edited(string asset, Action<JsonNode> change)
    {
        var json = JsonNode.Parse(Text(asset))!;
        change(json);
        return json.ToJsonString();
    }

    /// <summary>Waits for the outcome, seeing every progress value on the way; a full bar must have an outcome to show.</summary>
    private static (LevelSweepOutcome Outcome, List<float> Progress) Finish(LevelSweepJob job)
    {
        var seen = new List<float>();
        var sweep = (EditorSweepJob)job;
        while (true)
        {
            // These three reads must keep their order. The end is sampled before the outcome, so a
            // job that ends between the two reads is not mistaken for one that ended empty;
            // progress is sampled before the outcome too, so a bar seen at 1 must already have its
            // outcome. Reversed, a sweep finishing between the reads could fail the test by
            // chance.
            var ended = sweep.WaitForEnd(TimeSpan.Zero);
            var progress = job.Progress;
            var outcome = job.Outcome;
            seen.Add(progress);
            Assert.True(progress < 1f || outcome is not null, "the bar is full with no outcome");
            if (outcome is not null) return (outcome, seen);
            Assert.False(ended, "the sweep ended with no outcome");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Group 1 is the whole percentage, 2 the wins, 3 the samples and 4 the ranges between the
    /// brackets. A line such as "fairness 40% (2 of 5); taps that win 40% (0.25, 0.5)" would give
    /// 40, 2, 5 and "0.25, 0.5".
    /// </summary>
    [GeneratedRegex(@"fairness (\d+)% \((\d+) of (\d+)\); taps that win \d+% \(([^)]*)\)")]
    private static partial Regex CheckFigures();

    [Fact]
    public void A_shipped_level_sweeps_to_the_checks_own_ranges_and_fairness_with_its_progress_rising_to_one()
    {
        // The check numbers levels from 1, while IndexOf counts from 0.
        var number = ContentCopy.IndexOf(ContentCopy.SmallLevel) + 1;
        var (output, error) = (new StringWriter(), new StringWriter());
        var exit = CheckRun.Run(Small with { Level = number }, PhysicsLevel.ContentRoot, new InProcessRunner(PhysicsLevel.ContentRoot), output, error);
        Assert.True(exit == 0, output.ToString() + error);
        var figures = CheckFigures().Match(output.ToString());
        Assert.True(figures.Success, output.ToString());

        var job = new EditorSweep(PhysicsLevel.ContentRoot, Small).Start(ContentCopy.SmallLevel, Text(ContentCopy.SmallLevel));
        // Start must return while the sweep is still running; had it played the attempts on this
        // thread, an outcome would already be here.
        Assert.Null(job.Outcome);
        var (outcome, progress) = Finish(job);

        // Sorting leaves the list unchanged only if no value is lower than the one before it.
        // Equal neighbours are allowed, since polling can read the same value twice.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count(p => p > 0f && p < 1f) > 1, "the sweep went from nothing to done in one step");
        Assert.Empty(outcome.Problems);
        // Rebuilds the check's own wording: a range of one tap is written once, a wider one as
        // both ends joined by a dash. Comparing the joined text also holds the ranges to the
        // check's order.
        var ranges = string.Join(", ", outcome.WinningRanges.Select(r => r.From == r.To ? TapRanges.Tap(r.From) : $"{TapRanges.Tap(r.From)}–{TapRanges.Tap(r.To)}"));
        Assert.Equal(figures.Groups[4].Value, ranges);
        Assert.NotEmpty(outcome.WinningRanges);
        var (won, samples) = (int.Parse(figures.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(figures.Groups[3].Value, CultureInfo.InvariantCulture));
        // The outcome carries the unrounded percentage while the check prints it rounded down, so
        // both are tested: 2 wins of 3 would be 66.667 here and 66 in the printed line.
        Assert.Equal(100.0 * won / samples, outcome.FairnessPercent, 3);
        Assert.Equal(figures.Groups[1].Value, Math.Floor(outcome.FairnessPercent).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_cancelled_sweep_stops_its_workers_before_the_attempts_are_played_and_never_gives_an_outcome()
    {
        // Leaves the sweep steps and seeds at their defaults instead of using Small, so that
        // plenty of attempts remain when the cancel arrives.
        var job = (EditorSweepJob)new EditorSweep(PhysicsLevel.ContentRoot, new CheckOptions(null, null, Jobs: 2)).Start(ContentCopy.SmallLevel, Text(ContentCopy.SmallLevel));
        // Past the reading of the content: the workers are playing.
        while (job.Progress == 0f && !job.WaitForEnd(TimeSpan.FromMilliseconds(5))) { }
        // Read just before the cancel as the lower bound: attempts already being played may still
        // raise the progress, but it must not fall.
        var before = job.Progress;

        job.Cancel();

        Assert.True(job.WaitForEnd(Hang));
        Assert.True(job.IsCancelled);
        Assert.Null(job.Outcome);
        // Hundreds of attempts were ahead; a cancelled sweep plays none it had not begun.
        Assert.InRange(job.Progress, before, 0.5f);
        // A second cancel, on a job that has already ended, must neither throw nor bring an
        // outcome.
        job.Cancel();
        Assert.Null(job.Outcome);
    }

    /// <summary>
    /// Each row holds a description, the asset, the edit, then the expected kind, node path and
    /// piece of the message; a null node means the problem is tied to no single node. The edits
    /// reach nodes by position: root.children[0] is Course and root.children[1] is Stage1, whose
    /// children[1] is its hole, so reordering Level01 changes what they edit. The first two framing
    /// rows leave the hole and the crowd in place and move Stage1's children[0], to x -72 and x 60.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string?, string> Broken => new()
    {
        {
            "a field out of range is refused by the reader, at the node it is written in",
            ContentCopy.SmallLevel, level => { level["root"]!["children"]![1]!["children"]![1]!["position"] = new JsonArray(2_000_000, 0, 0); },
            CheckProblem.Content, "Stage1/Hole", "Levels/Level01.json: at Stage1/Hole (children[1].children[1]), $.root.children[1].children[1].position"
        },
        {
            "a part tagged as a character's that is no body part is a limit, at its node",
            ContentCopy.SmallLevel, level => { level["root"]!["children"]![0]!["children"]!.AsArray().Add(new JsonObject { ["name"] = "Sign", ["tag"] = "Player" }); },
            CheckProblem.Limits, "Course/Sign", "is tagged \"Player\""
        },
        {
            "a hole its stage does not show is framing, at the hole",
            ContentCopy.SmallLevel, level => { level["root"]!["children"]![1]!["children"]![0]!["position"] = new JsonArray(-72, -24, -60); },
            CheckProblem.Framing, "Stage1/Hole", "the hole reaches ("
        },
        {
            "a crowd its first stage does not show is framing, at the crowd's node",
            ContentCopy.SmallLevel, level => { level["root"]!["children"]![1]!["children"]![0]!["position"] = new JsonArray(60, -24, -60); },
            CheckProblem.Framing, "Crowd", "the crowd reaches ("
        },
        {
            "a prop of the stage's throw out of its view is framing, at the prop",
            ContentCopy.SmallLevel, level => { level["root"]!["children"]![1]!["children"]!.AsArray().Add(new JsonObject { ["template"] = "Props/Coin", ["name"] = "HighCoin", ["position"] = new JsonArray(8, 60, 0) }); },
            CheckProblem.Framing, "Stage1/HighCoin", "the node 'Stage1/HighCoin' (Props/Coin)"
        },
        {
            "a designed shot that falls short loses at its stage's hole",
            ContentCopy.SmallLevel, level => { level["root"]!["components"]!["LevelConfiguration"]!["goalMagnitude"] = 0.25; },
            CheckProblem.Fairness, "Stage1/Hole", "the designed shot (every throw a perfect tap) does not win"
        },
        {
            "a reference to no node is refused with the level as a whole",
            ContentCopy.SmallLevel, level => { level["root"]!["components"]!["LevelConfiguration"]!["levelStages"]![0]!["hole"] = "NoSuchNode"; },
            CheckProblem.Content, null, "at $.root.components.LevelConfiguration.levelStages[0].hole"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_gives_its_problem_with_the_node_it_concerns(string why, string asset, Action<JsonNode> change, string kind, string? node, string said)
    {
        var text = Edited(asset, change);

        var (outcome, _) = Finish(new EditorSweep(PhysicsLevel.ContentRoot, Coarse).Start(asset, text));

        // One problem must match in kind, node and message, while any others need only share its
        // kind; a second kind would mean the edit broke more than the row describes.
        Assert.Contains(outcome.Problems, p => p.Kind == kind && p.NodePath == node && p.Message.Contains(said, StringComparison.Ordinal));
        Assert.True(outcome.Problems.All(p => p.Kind == kind), why + ": " + string.Join("\n", outcome.Problems));
    }

    [Fact]
    public void A_level_the_catalogue_does_not_play_is_not_swept_and_says_so()
    {
        // The text is that of a shipped level, so what is wrong here is only that the catalogue
        // has no entry for this name. The problem therefore points at the catalogue's file and at
        // no node.
        var (outcome, _) = Finish(new EditorSweep(PhysicsLevel.ContentRoot, Coarse).Start("Levels/Draft", Text(ContentCopy.SmallLevel)));

        var problem = Assert.Single(outcome.Problems);
        Assert.Equal((CheckProblem.Content, null), (problem.Kind, problem.NodePath));
        Assert.StartsWith("Data/LevelsData.json: at $.levels: no entry plays Levels/Draft", problem.Message, StringComparison.Ordinal);
        Assert.Empty(outcome.WinningRanges);
    }
}
