/*
 * Runs the level check end to end on the shipped content or on an edited copy of it, then judges
 * it by exit code, printed lines and, in one case, the written report. Each failing case breaks
 * one level's JSON through the content copy, checks that level alone and expects the problem to be
 * named at its place in the file. The last two tests need no play: they cover merging the table
 * into an existing report and describing winning taps as ranges.
 */
using System.Text.Json.Nodes;
using Flingfolk.Checking;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>The check played in this process with a coarse sweep (0, 0.5, 1) on one seed; the full sweep in child processes is the slow tier's.</summary>
public sealed class CheckRunTests
{
    /// <summary>
    /// Counts the steps between taps, not the taps, so 2 steps make 3 values.
    /// </summary>
    private const int CoarseSteps = 2;

    /// <summary>
    /// Runs the check with its text captured, so a test can read what would have been printed. The
    /// level is a one-based number, and null checks the whole campaign.
    /// </summary>
    private static (int Exit, string Output, string Error) Check(string contentRoot, int? level = null, string? report = null)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var exit = CheckRun.Run(new CheckOptions(level, report, Jobs: 4, CoarseSteps) { Seeds = 1 }, contentRoot, new InProcessRunner(contentRoot), output, error);
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_shipped_campaign_passes_and_every_level_is_won_by_its_designed_shot()
    {
        var (exit, output, error) = Check(PhysicsLevel.ContentRoot);

        // The captured text is the failure message, so a failing run shows which level broke and
        // why.
        Assert.True(exit == 0, output + error);
        var levels = output.Split('\n').Where(line => line.StartsWith("level ", StringComparison.Ordinal)).ToList();
        // Needed before the check on each line, because Assert.All passes on an empty list.
        Assert.NotEmpty(levels);
        Assert.All(levels, line => Assert.Contains("designed shot won in", line, StringComparison.Ordinal));
        Assert.DoesNotContain("problem:", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_no_shot_can_win_fails_the_check_and_is_named_in_the_report()
    {
        // Edits go to a copy that is disposed with the test, so the shipped levels stay as they
        // are for tests running alongside.
        using var content = new ContentCopy();
        // The hole moved far beyond any throw: neither the designed shot nor any other tap reaches it.
        content.Edit(ContentCopy.SmallLevel, level => level["root"]!["children"]![1]!["children"]![1]!["position"] = new System.Text.Json.Nodes.JsonArray(400, 0, 0));
        // Positions in the campaign count from 0 while the check and its messages count from 1.
        var number = ContentCopy.IndexOf(ContentCopy.SmallLevel) + 1;
        using var folder = new TempFolder();
        var report = folder.File("levels.md");
        // Starts with prose and no table, to show that writing the report adds to a file made by
        // hand instead of replacing it.
        File.WriteAllText(report, "# Levels\n\nHow to make one.\n");

        var (exit, output, _) = Check(content.Root, number, report);

        Assert.Equal(1, exit);
        Assert.Contains($"level {number} (Levels/Level01): the designed shot (every throw a perfect tap) does not win", output, StringComparison.Ordinal);
        Assert.Contains("taps that win 0% (none)", output, StringComparison.Ordinal);
        var written = File.ReadAllText(report);
        // The prose ends in one line break and the merge adds another, so a blank line separates
        // it from the new block.
        Assert.StartsWith("# Levels\n\nHow to make one.\n\n" + CheckReport.BlockStart, written, StringComparison.Ordinal);
        Assert.Contains($"| {number} | Levels/Level01 | ", written, StringComparison.Ordinal);
        Assert.Contains("does not win", written, StringComparison.Ordinal);
    }

    /// <summary>
    /// The broken reference could surface twice, once from reading the content and once from
    /// loading the level; a single problem line is expected.
    /// </summary>
    [Fact]
    public void A_bad_reference_is_one_problem_named_at_the_file_that_holds_it_and_its_level_does_not_pass()
    {
        using var content = new ContentCopy();
        // Names a node the level does not have. The JSON itself stays valid, so the fault is in
        // the reference and not in the syntax.
        content.Edit(ContentCopy.SmallLevel, level => level["root"]!["components"]!["LevelConfiguration"]!["levelStages"]![0]!["hole"] = "NoSuchNode");

        var (exit, output, _) = Check(content.Root, ContentCopy.IndexOf(ContentCopy.SmallLevel) + 1);

        Assert.Equal(1, exit);
        var problems = output.Split('\n').Where(line => line.StartsWith("  problem: ", StringComparison.Ordinal)).ToList();
        var problem = Assert.Single(problems);
        Assert.StartsWith("  problem: Levels/Level01.json: at $.root.components.LevelConfiguration.levelStages[0].hole: ", problem, StringComparison.Ordinal);
        // The level its file refuses does not load, so it does not pass, though its problem is printed with the content's.
        Assert.Contains("check: 0 of 1 levels pass; 0 attempts played", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_hole_the_start_of_its_stage_does_not_show_fails_the_check_at_every_window_it_leaves()
    {
        using var content = new ContentCopy();
        // The camera moved 40 units back along the course: the hole, ahead of the crowd, is off the right of the window.
        content.Edit(ContentCopy.SmallLevel, level => level["root"]!["children"]![1]!["children"]![0]!["position"] = new System.Text.Json.Nodes.JsonArray(-72, -24, -60));
        var number = ContentCopy.IndexOf(ContentCopy.SmallLevel) + 1;

        var (exit, output, _) = Check(content.Root, number);

        Assert.Equal(1, exit);
        var problems = output.Split('\n').Where(line => line.Contains(": the hole reaches (", StringComparison.Ordinal)).ToList();
        // Without this the next assertion would pass with no problem lines at all.
        Assert.NotEmpty(problems);
        Assert.All(problems, problem => Assert.StartsWith(
            $"  problem: Levels/Level01.json: at $.root.components.LevelConfiguration.levelStages[0]: level {number} stage 1 at ", problem, StringComparison.Ordinal));
        // One known window is looked for by name, so the lines are shown to say at which window
        // shape the hole is lost.
        Assert.Contains(problems, problem => problem.Contains(" at 800x600: ", StringComparison.Ordinal));
        // The level still loads and keeps its limits; only the framing part of its line reports
        // the fault.
        Assert.Contains($"level {number} (Levels/Level01, 2 throws allowed): loads, within its limits, framing ", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes three faults in one level: an entry for a prop that is in view, an entry for a node
    /// that is no prop of the throw, and a flag standing in a block. Each must be reported
    /// separately with its own path.
    /// </summary>
    [Fact]
    public void Stale_outsideView_entries_and_a_flag_inside_a_block_fail_the_check_each_at_its_place()
    {
        using var content = new ContentCopy();
        content.Edit(ContentCopy.SmallLevel, level =>
        {
            // The array belongs to the level's JSON tree, so nodes added to it are written out
            // with the level.
            var course = level["root"]!["children"]![0]!["children"]!.AsArray();
            // A coin in plain view, and a backstop right behind the hole with the flag left where the hole's template puts it.
            course.Add(JsonNode.Parse("""{ "template": "Props/Coin", "name": "Coin", "position": [8, 3, 0] }"""));
            course.Add(JsonNode.Parse("""{ "template": "Props/Block", "name": "Backstop", "position": [19.5, 3, 0], "scale": [1.5, 6, 8] }"""));
            level["root"]!["components"]!["LevelConfiguration"]!["levelStages"]![0]!["outsideView"] =
                JsonNode.Parse("""[{ "node": "Course/Coin", "reason": "ToReframe" }, { "node": "Course/Ground" }]""");
        });
        var number = ContentCopy.IndexOf(ContentCopy.SmallLevel) + 1;

        var (exit, output, _) = Check(content.Root, number);

        Assert.Equal(1, exit);
        var problems = output.Split('\n').Where(line => line.StartsWith("  problem: ", StringComparison.Ordinal)).ToList();
        const string Stage = "  problem: Levels/Level01.json: at $.root.components.LevelConfiguration.levelStages[0]";
        // Collection demands exactly three problems in this order: the two entries by their index,
        // then the hole. An extra problem, for instance one about the backstop, would fail here
        // too.
        Assert.Collection(problems,
            p => Assert.StartsWith($"{Stage}.outsideView[0]: level {number} stage 1: the node 'Course/Coin' (Props/Coin) is stated outside the view, but it is in view at every window", p, StringComparison.Ordinal),
            p => Assert.StartsWith($"{Stage}.outsideView[1]: level {number} stage 1: the node 'Course/Ground' (Props/Block) is stated outside the view, but it is no prop this stage's throw meets", p, StringComparison.Ordinal),
            p => Assert.StartsWith($"{Stage}.hole: level {number} stage 1: the flag of the hole 'Stage1/Hole' stands inside the block 'Course/Backstop'; move the flag", p, StringComparison.Ordinal));
        // Only the two stale entries can be cured by deleting them; the flag's message asks for a
        // move instead.
        Assert.All(problems.Take(2), p => Assert.EndsWith("; remove the entry", p, StringComparison.Ordinal));
        // Stale entries state nothing: none is counted as stated outside.
        Assert.Contains("framing: 0 props stated outside the view of their stages (0 on purpose, 0 still to reframe)", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The marks &lt;S&gt; and &lt;E&gt; stand for the block's start and end lines, and B for the
    /// whole new block. Empty text becomes the block alone, and prose is followed by a blank line
    /// whether or not it ended in a line break. A start mark with no end mark does not count as a
    /// block: the old text is kept whole and the new block goes after it.
    /// </summary>
    [Theory]
    [InlineData("", "B")]
    [InlineData("prose\n", "prose\n\nB")]
    [InlineData("prose", "prose\n\nB")]
    [InlineData("before\n<S>\nold table\n<E>\nafter\n", "before\nBafter\n")]
    [InlineData("before\n<S>\nold table, never closed\n", "before\n<S>\nold table, never closed\n\nB")]
    public void A_report_replaces_its_own_block_and_keeps_everything_else(string existing, string expected)
    {
        static string Expand(string text) => text.Replace("<S>", CheckReport.BlockStart, StringComparison.Ordinal).Replace("<E>", CheckReport.BlockEnd, StringComparison.Ordinal);
        // Ends in a line break of its own, so in the replacing case the break after the old end
        // mark goes with the old block and "after" still begins a line without a gap.
        var block = $"{CheckReport.BlockStart}\nnew table\n{CheckReport.BlockEnd}\n";

        var merged = CheckReport.Merge(Expand(existing), block);

        Assert.Equal(Expand(expected).Replace("B", block, StringComparison.Ordinal), merged);
    }

    [Fact]
    public void Winning_taps_read_as_runs_of_neighbouring_values()
    {
        static AttemptOutcome At(float tap, bool won) => new(tap, won ? AttemptOutcome.Win : "Loose", 1, 1, false);
        // The values are out of order on purpose, 0.03 coming first, so the ranges are right only
        // if they are sorted. In order, 0.02 and 0.03 lose and split 0.00–0.01 from 0.04–0.06, and
        // the loss at 0.07 leaves 0.08 as a run of one, written without a dash.
        var sweep = new[] { At(0.03f, false), At(0f, true), At(0.01f, true), At(0.02f, false), At(0.04f, true), At(0.05f, true), At(0.06f, true), At(0.07f, false), At(0.08f, true) };

        Assert.Equal("0.00–0.01, 0.04–0.06, 0.08", TapRanges.Describe(sweep));
        // A sweep without a win has no run to print, so it reads as a word instead of an empty
        // string.
        Assert.Equal("none", TapRanges.Describe([At(0.5f, false)]));
    }
}
