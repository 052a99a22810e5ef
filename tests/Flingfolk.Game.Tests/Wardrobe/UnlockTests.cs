/*
 * Checks unlock conditions from three sides: against fixed facts held in memory, against facts
 * worked out from a saved progress, and against the campaign the conditions refer to. The
 * condition rows all read one shared, read-only set of facts. The other tests build a small
 * campaign of two named worlds, where each argument places one level in a world. The parameter
 * order differs between the theories, so read each row against its own method's signature.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Tests.Wardrobe;

/// <summary>Unlock conditions read against the player's facts, and the facts the saved progress gives.</summary>
public sealed class UnlockTests
{
    /// <summary>
    /// Answers 0 for a world past the end of the array, so the row that asks for stars in world 5
    /// gets a plain "not met" rather than an exception.
    /// </summary>
    private sealed class Facts(int coins, int[] worldStars, int[] bestCrowds) : IUnlockFacts
    {
        public int Coins => coins;
        public int StarsInWorld(int world) => world < worldStars.Length ? worldStars[world] : 0;
        /// <summary>
        /// The index counts from 0 while a condition counts levels from 1: the row for level 3 has
        /// to read bestCrowds[2], which is 25, and the row for level 2 reads 7 and misses its
        /// amount of 8.
        /// </summary>
        public int BestCharacters(int level) => level >= 0 && level < bestCrowds.Length ? bestCrowds[level] : 0;
    }

    // 40 coins; worlds with 10 and 4 stars; levels 1 to 3 with best crowds of 0, 7 and 25.
    private static readonly Facts Player = new(40, [10, 4], [0, 7, 25]);

    /// <summary>
    /// Rows sit on both sides of the limit, such as 40 coins met and 41 not, so a strict comparison
    /// in place of "at least" would fail here.
    /// </summary>
    [Theory]
    [InlineData(UnlockKind.Free, 0, 0, 0, true)]
    [InlineData(UnlockKind.Coins, 40, 0, 0, true)]
    [InlineData(UnlockKind.Coins, 41, 0, 0, false)]
    [InlineData(UnlockKind.WorldStars, 10, 0, 0, true)]
    [InlineData(UnlockKind.WorldStars, 11, 0, 0, false)]
    // Another world's stars do not count: world 1 has 4.
    [InlineData(UnlockKind.WorldStars, 5, 1, 0, false)]
    [InlineData(UnlockKind.WorldStars, 1, 5, 0, false)]
    // Levels are named by their number on the level select: level 3 is the third entry.
    [InlineData(UnlockKind.LevelCharacters, 25, 0, 3, true)]
    [InlineData(UnlockKind.LevelCharacters, 8, 0, 2, false)]
    [InlineData(UnlockKind.LevelCharacters, 1, 0, 1, false)]
    public void A_condition_is_met_exactly_when_the_facts_reach_its_amount(UnlockKind kind, int amount, int world, int level, bool met)
    {
        var condition = new UnlockCondition { kind = kind, amount = amount, world = world, level = level };

        Assert.Equal(met, condition.IsMet(Player));
    }

    /// <summary>
    /// Each argument is the world index of the level at that position: Campaign(0, 0, 1, 1, 1) puts
    /// levels 0 and 1 in MEADOW and levels 2 to 4 in CANYON.
    /// </summary>
    private static LevelsDataSO Campaign(params int[] worldOfLevel) => new()
    {
        worlds = [new WorldData { name = "MEADOW" }, new WorldData { name = "CANYON" }],
        levels = [.. worldOfLevel.Select(w => new LevelDataSO { world = w })],
    };

    [Fact]
    public void The_progress_gives_the_best_stars_summed_by_world_and_no_purse_or_records_when_none_are_given()
    {
        using var folder = new TempFolder();
        var campaign = Campaign(0, 0, 1, 1, 1);
        var progress = new LevelsPlayerData(new SaveStore(folder.Path, Log.Silent(), new ManualSystemClock(DateTime.UnixEpoch)), 5)
        {
            // A record out of range (hand-edited) counts as the most a level holds; a missing record as none.
            levels = [new(0, 3), new(1, 2), new(2, 9), new(3, 1)],
        };
        var facts = new ProgressUnlockFacts(campaign, progress);

        // World 0 has levels 0 and 1: 3 + 2 = 5. World 1 has levels 2 to 4: the 9 counts as 3,
        // then 1, then 0 for level 4, which has no record, so 4. World 2 has no levels and gives
        // 0.
        Assert.Equal((5, 4, 0), (facts.StarsInWorld(0), facts.StarsInWorld(1), facts.StarsInWorld(2)));
        Assert.Equal((0, 0), (facts.Coins, facts.BestCharacters(0)));
        Assert.Equal(0, new ProgressUnlockFacts(campaign, null).StarsInWorld(0));
    }

    [Theory]
    [InlineData(UnlockKind.WorldStars, 2, 3, 0, "cosmetics[0].unlock.world", "is 2, but the level catalogue has 2 world(s)")]
    // Two levels in MEADOW give at most 6 stars.
    [InlineData(UnlockKind.WorldStars, 0, 7, 0, "cosmetics[0].unlock.amount", "could never be earned")]
    [InlineData(UnlockKind.LevelCharacters, 0, 5, 6, "cosmetics[0].unlock.level", "expected a level number from 1 to 5")]
    [InlineData(UnlockKind.LevelCharacters, 0, 5, 0, "cosmetics[0].unlock.level", "expected a level number from 1 to 5")]
    public void A_condition_naming_a_world_or_level_the_campaign_lacks_is_refused_at_its_field(UnlockKind kind, int world, int amount, int level, string field, string reason)
    {
        var catalogue = new CosmeticCatalogue
        {
            cosmetics = [new Cosmetic { id = "x", name = "X", unlock = new UnlockCondition { kind = kind, world = world, amount = amount, level = level } }],
        };

        // Single also requires that one mistake gives one problem: the row with world 2 must not
        // be reported a second time for its amount. Two worlds and five levels make world 2, level
        // 0 and level 6 the nearest values out of range.
        var problem = Assert.Single(catalogue.CheckAgainst(Campaign(0, 0, 1, 1, 1)));

        Assert.Equal(field, problem.Field);
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Level 13 is described although this campaign has only two levels, so the wording must use
    /// the number itself and not look the level up. Only the world's name comes from the campaign.
    /// </summary>
    [Theory]
    [InlineData(UnlockKind.Coins, 0, 0, 120, "120 COINS")]
    [InlineData(UnlockKind.WorldStars, 1, 0, 12, "12 STARS IN CANYON")]
    [InlineData(UnlockKind.LevelCharacters, 0, 13, 20, "20 CHARACTERS IN LEVEL 13")]
    public void The_wardrobe_says_what_earns_a_cosmetic_in_the_players_words(UnlockKind kind, int world, int level, int amount, string said) =>
        Assert.Equal(said, new UnlockCondition { kind = kind, world = world, level = level, amount = amount }.Describe(Campaign(0, 1)));
}
