/*
 * Checks the achievement list, its awarding and the wardrobe's facts against a real boot of the
 * shipped game with an empty save. Each test gets a game and a player from Fresh, enters the
 * game's runtime, writes progress straight into the player and builds ProgressFacts from it.
 * Awarding also writes to the player's earned achievements, so a second award on the same player
 * gives a different answer from the first.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Progress;

/// <summary>The shipped campaign's achievements and the facts they read, over the shipped catalogue.</summary>
public sealed class AchievementCatalogueTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The folder has to outlive the player,
    /// whose store works in it; declaring the folder first does that, as using variables are
    /// disposed in reverse order.
    /// </summary>
    private static (ShippedGame Game, PlayerData Player) Fresh(TempFolder folder)
    {
        var shipped = new ShippedGame();
        shipped.BootMenu();
        var store = new SaveStore(folder.Path, Log.Silent(), new ManualSystemClock(GameFixture.StartDate));
        // The player is sized by the shipped game's own level count, so its level lists can be
        // indexed by the same numbers as the catalogue.
        return (shipped, new PlayerData(store, shipped.Game.LevelCount));
    }

    [Fact]
    public void The_list_has_at_least_fifteen_with_distinct_ids_and_a_fresh_player_has_none()
    {
        using var folder = new TempFolder();
        var (shipped, player) = Fresh(folder);
        using var _ = shipped;
        using var entered = shipped.Runtime.Enter();
        var facts = ProgressFacts.From(Data.GameData!, player);
        var list = AchievementCatalogue.For(facts);

        Assert.True(list.Count >= 15, $"{list.Count} achievements");
        Assert.Equal(list.Count, list.Select(a => a.Id).Distinct().Count());
        // IdLimit is the longest id that is accepted here, so a new achievement with a longer one
        // fails this test.
        Assert.All(list, a => Assert.True(a.Title.Length > 0 && a.Description.Length > 0 && a.Id.Length <= EarnedAchievements.IdLimit));
        Assert.Empty(AchievementCatalogue.Award(facts, player.achievements));
        Assert.Equal(0, facts.Purse);
    }

    [Fact]
    public void A_campaign_won_with_every_star_and_coin_earns_every_achievement_once()
    {
        using var folder = new TempFolder();
        var (shipped, player) = Fresh(folder);
        using var _ = shipped;
        using var entered = shipped.Runtime.Enter();
        var data = Data.GameData!;
        // Taken before any progress, only to learn the number of levels and how many coins each
        // one holds.
        var placed = ProgressFacts.From(data, player);
        for (var i = 0; i < placed.LevelCount; i++)
        {
            player.levelsData.levels[i].stars = LevelsPlayerData.StarsLimit;
            // Coins are set to exactly what the level holds, the most a player could collect
            // there, and one throw on each level is the fewest that can win it.
            player.records.levels[i].MergeBest(new LevelRecord(i) { characters = 120, throws = 1, coins = placed.CoinsPlacedIn(i), designedEveryThrow = true });
        }
        var facts = ProgressFacts.From(data, player);

        // Coins are counted from the levels' content: level 7's row of five is there.
        Assert.Equal(5, facts.CoinsPlacedIn(6));
        Assert.Equal(facts.MaxStars, facts.TotalStars);
        // The stars added up world by world must equal the total, so no level is missed or counted
        // in two worlds.
        Assert.Equal(facts.MaxStars, Enumerable.Range(0, facts.WorldCount).Sum(facts.StarsOfWorld));
        var list = AchievementCatalogue.For(facts);
        // The first award returns the full list and records it in the player; the next call finds
        // all of them earned and returns none.
        Assert.Equal(list.Count, AchievementCatalogue.Award(facts, player.achievements).Count);
        Assert.Empty(AchievementCatalogue.Award(facts, player.achievements));
        Assert.Equal(list.Count, AchievementCatalogue.EarnedCount(list, player.achievements));
    }

    [Fact]
    public void The_wardrobe_reads_the_purse_and_each_levels_best_crowd_from_the_records()
    {
        using var folder = new TempFolder();
        var (shipped, player) = Fresh(folder);
        using var _ = shipped;
        using var entered = shipped.Runtime.Enter();
        var data = Data.GameData!;
        player.records.levels[6].MergeBest(new LevelRecord(6) { characters = 14, throws = 1, coins = 4 });
        // The second attempt is worse in characters and throws but better in coins, so keeping
        // either attempt whole would give a wrong pair: 14 with 4, or 9 with 5. Merging gives 14
        // and 5.
        player.records.levels[6].MergeBest(new LevelRecord(6) { characters = 9, throws = 2, coins = 5 });

        var facts = new Flingfolk.Game.Wardrobe.ProgressUnlockFacts(data.levelsData, player.levelsData, ProgressFacts.From(data, player));

        // The best of each figure, not the latest attempt's; levels out of range have none.
        Assert.Equal((5, 14, 0, 0), (facts.Coins, facts.BestCharacters(6), facts.BestCharacters(5), facts.BestCharacters(99)));
    }
}
