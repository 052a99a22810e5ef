/*
 * Runs the headless bench once through the command line and checks the shape of its report line by
 * line, then checks that misplaced or out-of-range options are refused. The figures depend on the
 * machine, so the patterns fix names, order and number format and leave the values mostly open.
 * Single picks the one line with a given prefix, and Number is the shared pattern for a decimal
 * figure.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>The headless bench as a shell runs it: its figures, one per line, and the options it refuses.</summary>
public sealed partial class HeadlessBenchTests
{
    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Flingfolk.CommandLine.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_bench_with_a_grid_crowd_prints_every_figure_on_its_own_line()
    {
        var (exit, output, error) = Run("--headless", "--bench", "--level", "1", "--crowd", "7", "--frames", "300");

        Assert.True(exit == 0, error);
        // Trimming removes a carriage return left by the split, which would otherwise break the
        // patterns that end in $.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Matches(BenchHeader(), lines[0]);
        foreach (var name in new[] { "frame_ms", "step_ms", "raw_step_ms" })
            Assert.Matches(new Regex($"^{name} median {Number} p95 {Number} max {Number}$"), Single(lines, name + " "));
        // The prefix includes "median" because the five phase lines also start with "alloc_bytes
        // "; without it Single would find six lines and fail.
        foreach (var name in new[] { "alloc_bytes", "raw_alloc_bytes" })
            Assert.Matches(new Regex($"^{name} median \\d+ p99 \\d+ max \\d+$"), Single(lines, name + " median "));
        // Every phase of the attempt has frames: the designed shot of level 1 is aimed, flies, lands, ends the game,
        // and the bench goes back to the menu after it.
        foreach (var phase in new[] { "aiming", "flight", "landing", "game_over", "menu" })
        {
            var line = Single(lines, $"alloc_bytes {phase} ");
            var match = Regex.Match(line, $"^alloc_bytes {phase} median \\d+ p99 \\d+ max \\d+ frames (\\d+)$");
            Assert.True(match.Success, line);
            // A phase that was printed but never reached would show 0 frames, which the pattern
            // alone would accept.
            Assert.True(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) > 0, line);
        }
        Assert.Matches(new Regex("^gc_collections gen0 \\d+ gen1 \\d+ gen2 \\d+$"), Single(lines, "gc_collections "));
        Assert.Matches(new Regex($"^worst_step ms {Number} jit_ms {Number} gc \\d+ deliver_ms {Number}$"), Single(lines, "worst_step "));
        // The ratio counts only the steps where the copy held the engine's work, and says how many those were.
        Assert.Matches(new Regex($"^active_bodies engine {Number} raw {Number}$"), Single(lines, "active_bodies "));
        Assert.Matches(new Regex($"^contacts engine {Number} raw {Number}$"), Single(lines, "contacts "));
        var steps = Regex.Match(Single(lines, "ratio_steps "), "^ratio_steps (\\d+) of (\\d+)$");
        Assert.True(steps.Success, Single(lines, "ratio_steps "));
        var (agreeing, compared) = (int.Parse(steps.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(steps.Groups[2].Value, CultureInfo.InvariantCulture));
        var ratioLine = Single(lines, "ratio ");
        // A ratio is expected when at least half of the compared steps agree. With 300 compared,
        // 150 gives 300 >= 300 and a number, while 149 gives 298 and "unknown". The second
        // condition covers 0 of 0, which would pass the first.
        if (2 * agreeing >= compared && agreeing > 0)
            Assert.InRange(double.Parse(ratioLine["ratio ".Length..], CultureInfo.InvariantCulture), 0.05, 20);
        else
            Assert.StartsWith("ratio unknown: only ", ratioLine, StringComparison.Ordinal);
        Assert.Matches(new Regex("^managed_heap bytes \\d+ live \\d+ committed \\d+$"), Single(lines, "managed_heap "));
        Assert.Matches(new Regex($"^load_ms {Number}$"), Single(lines, "load_ms "));
        // The grid is the crowd: 7 characters of 11 parts and the course's scenery.
        var bodies = int.Parse(lines[0].Split(' ')[6], CultureInfo.InvariantCulture);
        // The characters alone make 77 bodies, so the count must be higher once scenery is added.
        Assert.True(bodies > 7 * 11, lines[0]);
    }

    /// <summary>
    /// The cases cover bench options without a bench, --bench without --headless, a --tap during a
    /// bench, --threads with the window bench, and counts just outside the range, such as a crowd
    /// of 0 or 1001.
    /// </summary>
    [Theory]
    [InlineData("--crowd", "5")]
    [InlineData("--threads", "2")]
    [InlineData("--bench")]
    [InlineData("--headless", "--bench", "--level", "1", "--tap", "0.5")]
    [InlineData("--headless", "--bench", "--crowd", "0")]
    [InlineData("--headless", "--bench", "--crowd", "1001")]
    [InlineData("--headless", "--bench", "--threads", "0")]
    [InlineData("--bench-window", "--crowd", "0")]
    [InlineData("--bench-window", "--crowd", "1001")]
    [InlineData("--bench-window", "--threads", "2")]
    public void Bench_options_out_of_place_or_range_are_refused_with_the_usage(params string[] args)
    {
        var (exit, output, error) = Run(args);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs a point and digits on both sides: "0.25" matches, while "3" and "0,25" do not, so a
    /// figure printed with a decimal comma fails.
    /// </summary>
    private const string Number = @"\d+\.\d+";

    /// <summary>
    /// Callers end the prefix with a space, which keeps "ratio " from also matching the
    /// "ratio_steps" line.
    /// </summary>
    private static string Single(string[] lines, string prefix) => Assert.Single(lines, l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Repeats the level, crowd and frames passed by the test; threads 1 is what the bench reports
    /// when --threads is not given.
    /// </summary>
    [GeneratedRegex(@"^bench: level 1 crowd 7 bodies \d+ frames 300 threads 1$")]
    private static partial Regex BenchHeader();
}
