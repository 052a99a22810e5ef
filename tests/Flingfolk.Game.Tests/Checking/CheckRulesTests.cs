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
    /// asked), and whose designed shot loses <paramref name="designedLosses"/> of its samples on the later passes.
    /// </summary>
    private static LevelCheck Level(int index, int world, int winningTaps, int designedLosses = 0, bool zeroWins = false, bool oneWins = false)
    {
        var middle = Taps.Count / 2;
        var winning = Enumerable.Range(middle - winningTaps / 2, winningTaps).Select(i => Taps[i]).ToHashSet();
        if (zeroWins) winning.Add(0f);
        if (oneWins) winning.Add(1f);
        var losses = designedLosses;
        var outcomes = CheckRun.Attempts(Taps, Seeds).Select(attempt =>
        {
            var won = attempt.Pass == 1 ? winning.Contains(attempt.Tap) : losses-- <= 0;
            return new AttemptOutcome(attempt.Tap, won ? AttemptOutcome.Win : "Loose", 1, 1, attempt.Tap is >= 0.3f and <= 0.7f) { Pass = attempt.Pass, Seed = attempt.Seed };
        }).ToList();
        return new LevelCheck(new LevelContent(index, $"Levels/L{index + 1}", 2, null, []) { World = world }, outcomes);
    }

    private static List<string> Failures(params LevelCheck[] levels) =>
        new CheckReport(new ContentVerdict(1, [], null, levels.Select(l => l.Content).ToList()), levels).Failures().ToList();

    [Theory]
    [InlineData(0, null)]
    // 23 of 24 is 96 %; 22 of 24 is 92 %.
    [InlineData(1, null)]
    [InlineData(2, "level 1 (Levels/L1): fairness 92% is below 95%: the designed shot wins 22 of 24 samples (lost with --seed 20261223 --tap perfect@2, --seed 20261223 --tap perfect@3)")]
    [InlineData(16, "fairness 33% is below 95%")]
    public void A_designed_shot_that_loses_for_some_players_fails_below_95_percent(int losses, string? failure)
    {
        var failures = Failures(Level(0, 0, winningTaps: 8, designedLosses: losses));

        if (failure is null) Assert.Empty(failures);
        else Assert.Contains(failures, f => f.Contains(failure, StringComparison.Ordinal));
    }

    [Theory]
    // 17 of 21 values is 81 %, 16 is 76 %.
    [InlineData(17, false, false, "level 1 (Levels/L1): trivial: 81% of taps win, more than 80%")]
    [InlineData(16, false, false, null)]
    [InlineData(8, true, true, "level 1 (Levels/L1): trivial: taps 0.00 and 1.00 both win")]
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
        var outcomes = level.Outcomes.Select(o => o.Seed == Seeds[1] && o.Pass == 1 && o.Tap != CheckRun.DesignedTap ? o with { Result = "Loose" } : o).ToList();
        var mixed = level with { Outcomes = outcomes };

        Assert.Equal((7 * 4 / 21.0 + 1 / 21.0) / 8, mixed.WinningShare, 6);
        Assert.Equal("0.50", TapRanges.Describe(mixed.SureWins));
        Assert.Equal("0.40–0.55", TapRanges.Describe(level.SureWins));
        Assert.Equal(1.0, mixed.Fairness);
    }
}
