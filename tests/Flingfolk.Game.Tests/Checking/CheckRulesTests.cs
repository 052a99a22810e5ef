using Flingfolk.Checking;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>
/// What fails a level beyond its content: an unfair designed shot, a trivial level, a level easier than the one
/// before it in its world. Judged on made-up outcomes, so every edge is reached without playing.
/// </summary>
public sealed class CheckRulesTests
{
    private static readonly IReadOnlyList<float> Taps = CheckRun.SweepTaps(20);
    private static readonly IReadOnlyList<int> Seeds = CheckRun.Seeds(8);

    /// <summary>
    /// A level whose sweep wins <paramref name="winningTaps"/> values around the middle on every seed (plus an end when
    /// asked), those values being its goal zone, and whose designed shot loses <paramref name="designedLosses"/> of its
    /// samples off the sweep (other passes and frame rates), the first seeds' first.
    /// </summary>
    private static LevelCheck Level(int index, int world, int winningTaps, int designedLosses = 0, bool zeroWins = false, bool oneWins = false)
    {
        var middle = Taps.ToList().IndexOf(CheckRun.DesignedTap);
        var zone = Enumerable.Range(middle - winningTaps / 2, winningTaps).Select(i => Taps[i]).ToHashSet();
        var winning = zone.ToHashSet();
        if (zeroWins) winning.Add(0f);
        if (oneWins) winning.Add(1f);
        var losses = designedLosses;
        var outcomes = CheckRun.Attempts(Taps, Seeds).Select(attempt =>
        {
            var sweep = attempt is { Pass: 1, Fps: 60 };
            var won = sweep ? winning.Contains(attempt.Tap) : losses-- <= 0;
            return new AttemptOutcome(attempt.Tap, won ? AttemptOutcome.Win : "Loose", 1, 1, zone.Contains(attempt.Tap)) { Pass = attempt.Pass, Seed = attempt.Seed, Fps = attempt.Fps };
        }).ToList();
        return new LevelCheck(new LevelContent(index, $"Levels/L{index + 1}", 2, null, []) { World = world }, outcomes);
    }

    private static List<string> Failures(params LevelCheck[] levels) =>
        new CheckReport(new ContentVerdict(1, [], null, levels.Select(l => l.Content).ToList()), levels).Failures().ToList();

    [Fact]
    public void Every_seed_plays_the_sweep_on_the_first_pass_and_the_designed_shot_on_three_passes_at_three_frame_rates()
    {
        var attempts = CheckRun.Attempts(Taps, Seeds);

        Assert.Equal(attempts.Count, attempts.Distinct().Count());
        Assert.All(Seeds, seed =>
        {
            var own = attempts.Where(a => a.Seed == seed).ToList();
            Assert.Equal(Taps.Order(), own.Where(a => a is { Pass: 1, Fps: 60 }).Select(a => a.Tap).Order());
            var designed = own.Where(a => a.Tap == CheckRun.DesignedTap).Select(a => (a.Pass, a.Fps)).Order().ToList();
            Assert.Equal([(1, 30), (1, 60), (1, 144), (2, 30), (2, 60), (2, 144), (3, 30), (3, 60), (3, 144)], designed);
            Assert.Equal(Taps.Count + 8, own.Count);
        });
        Assert.Equal(8, Seeds.Distinct().Count());
        Assert.Equal(Engine.Hosting.HeadlessHost.DefaultRandomSeed, Seeds[0]);
    }

    [Theory]
    // 8 in-zone taps of the sweep and 8 more samples of the perfect tap, on 8 seeds: 128. 122 win is 95.3 %, 121 is 94.5 %.
    [InlineData(0, null)]
    [InlineData(6, null)]
    [InlineData(7, "level 1 (Levels/L1): fairness 94% is below 95%: the designed shot wins 121 of 128 samples; 7 lost, each played again by:\n    replay: flingfolk --headless --level 1 --seed 20261223 --fps 30 --tap perfect --tap perfect\n    replay: flingfolk --headless --level 1 --seed 20261223 --fps 144 --tap perfect --tap perfect\n    replay: flingfolk --headless --level 1 --seed 20261223 --fps 30 --tap perfect@2 --tap perfect@2\n")]
    [InlineData(64, "level 1 (Levels/L1): fairness 50% is below 95%: the designed shot wins 64 of 128 samples; 64 lost")]
    public void A_designed_shot_that_loses_for_some_players_fails_below_95_percent_naming_each_lost_sample(int losses, string? failure)
    {
        var failures = Failures(Level(0, 0, winningTaps: 8, designedLosses: losses));

        if (failure is null)
        {
            Assert.Empty(failures);
            return;
        }
        var found = Assert.Single(failures);
        Assert.StartsWith(failure, found, StringComparison.Ordinal);
        Assert.Equal(losses, found.Split(CheckReport.ReplayLead).Length - 1);
    }

    [Fact]
    public void A_goal_zone_tap_that_loses_counts_against_fairness_though_the_perfect_tap_always_wins()
    {
        var level = Level(0, 0, winningTaps: 8);
        // The zone's edge loses on every seed: the player is told "PERFECT!" and loses.
        var edge = level.Outcomes.Where(o => o.Perfect).Max(o => o.Tap);
        var lossy = level with { Outcomes = level.Outcomes.Select(o => o.Tap == edge ? o with { Result = "Loose" } : o).ToList() };

        var failure = Assert.Single(Failures(lossy));

        Assert.Contains("fairness 93% is below 95%: the designed shot wins 120 of 128 samples; 8 lost", failure, StringComparison.Ordinal);
        Assert.Contains($"{CheckReport.ReplayLead}flingfolk --headless --level 1 --seed {Seeds[7]} --tap 0.65 --tap 0.65", failure, StringComparison.Ordinal);
    }

    [Theory]
    // 17 of 21 values is 81 %, 16 is 76 %.
    [InlineData(17, false, false, "level 1 (Levels/L1): trivial: 81% of taps win, more than 80%")]
    [InlineData(16, false, false, null)]
    [InlineData(8, true, true, "level 1 (Levels/L1): trivial: taps 0.00 and 1.00 both win; 2 won, each played again by:\n    replay: flingfolk --headless --level 1 --seed 20261223 --tap 0.00 --tap 0.00\n    replay: flingfolk --headless --level 1 --seed 20261223 --tap 1.00 --tap 1.00")]
    [InlineData(8, true, false, null)]
    [InlineData(8, false, true, null)]
    public void A_level_most_taps_win_or_both_ends_win_is_trivial(int winningTaps, bool zeroWins, bool oneWins, string? failure)
    {
        var failures = Failures(Level(0, 0, winningTaps, zeroWins: zeroWins, oneWins: oneWins));

        Assert.Equal(failure is null ? [] : [failure], failures);
    }

    [Theory]
    // 6 of 21 is 29 %, 8 is 38 % (9 points more), 9 is 43 % (14 more).
    [InlineData(6, 8, 0, null)]
    [InlineData(6, 9, 0, "level 2 (Levels/L2): 14 points easier than level 1 before it in its world (43% of taps win against 29%; at most 10)")]
    [InlineData(9, 6, 0, null)]
    // The first level of a world may start easier than the last of the world before.
    [InlineData(6, 9, 1, null)]
    public void Within_a_world_a_level_may_be_at_most_10_points_easier_than_the_one_before(int first, int second, int secondWorld, string? failure)
    {
        var failures = Failures(Level(0, 0, first), Level(1, secondWorld, second));

        Assert.Equal(failure is null ? [] : [failure], failures);
    }

    [Fact]
    public void Difficulty_is_the_winning_share_averaged_over_seeds_and_winning_taps_are_those_that_win_on_every_seed()
    {
        var level = Level(0, 0, winningTaps: 4);
        // One seed loses everything but the designed tap: the share falls by 3 values on one of eight seeds.
        var outcomes = level.Outcomes.Select(o => o.Seed == Seeds[1] && o is { Pass: 1, Fps: 60 } && o.Tap != CheckRun.DesignedTap ? o with { Result = "Loose" } : o).ToList();
        var mixed = level with { Outcomes = outcomes };

        Assert.Equal((7 * 4 / 21.0 + 1 / 21.0) / 8, mixed.WinningShare, 6);
        Assert.Equal("0.50", TapRanges.Describe(mixed.SureWins));
        Assert.Equal("0.40–0.55", TapRanges.Describe(level.SureWins));
        Assert.Equal(1.0, level.Fairness);
        Assert.Equal(4 * 8 + 8 * 8, level.DesignedSamples.Count);
    }

    [Theory]
    [InlineData("0.5@1#20261223/60", 0.5f, 1, 20261223, 60)]
    [InlineData("0.35@3#7/144", 0.35f, 3, 7, 144)]
    [InlineData("0.5@1#20261223", null, 0, 0, 0)]
    [InlineData("0.5@0#1/60", null, 0, 0, 0)]
    [InlineData("0.5@1#1/10", null, 0, 0, 0)]
    [InlineData("1.5@1#1/60", null, 0, 0, 0)]
    [InlineData("0.5#1@1/60", null, 0, 0, 0)]
    public void A_worker_reads_back_the_attempt_it_was_handed_and_refuses_anything_else(string text, float? tap, int pass, int seed, int fps)
    {
        var read = Attempt.TryParse(text, out var attempt);

        Assert.Equal(tap is not null, read);
        if (tap is null) return;
        Assert.Equal(new Attempt(tap.Value, pass, seed, fps), attempt);
        Assert.Equal(text, attempt.ToString());
    }
}
