/*
 * Builds the list of achievements for a campaign and marks the ones a player's progress newly
 * meets. Award gets the list from For, which rebuilds it through Build only when the worlds differ
 * from those seen last, and then tests each entry against the progress given. The list and the
 * world details it was built from are kept per runtime in Statics. Since the list outlives the
 * facts that built it, each test reads the ProgressFacts passed to it and captures at most a world
 * index.
 */
using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Progress;

/// <summary>
/// The achievements of the campaign. Most are fixed; each world adds its own (cleared, all stars, and every coin
/// where it has coins), named after the world, so the list follows the catalogue.
/// </summary>
public static class AchievementCatalogue
{
    /// <summary>Characters in one hole for the two crowd achievements.</summary>
    public const int BigCrowd = 50;
    public const int HugeCrowd = 100;

    /// <summary>
    /// Callers share the returned list until the worlds change, so it must not be modified.
    /// </summary>
    public static IReadOnlyList<Achievement> For(ProgressFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        // The list changes only with the catalogue's worlds; it is asked at every game over.
        var shared = RuntimeLocal<Statics>.Value;
        if (shared.list is { } known && SameWorlds(shared, facts)) return known;
        var list = Build(facts);
        shared.list = list;
        // Keeps what Build reads from the facts: the world count, the names, and whether each
        // world has coins. If Build comes to depend on anything more, it must be stored here and
        // compared in SameWorlds, or a stale list would be returned.
        shared.worldNames = new string[facts.WorldCount];
        shared.worldCoins = new bool[facts.WorldCount];
        for (var w = 0; w < facts.WorldCount; w++)
        {
            shared.worldNames[w] = facts.WorldName(w);
            shared.worldCoins[w] = facts.CoinsPlacedInWorld(w) > 0;
        }
        return list;
    }

    /// <summary>
    /// Compares whether a world has coins, not how many: going from 3 coins to 5 keeps the list,
    /// going from 3 to 0 rebuilds it. The length check comes first so that the indexing below stays
    /// in range.
    /// </summary>
    private static bool SameWorlds(Statics shared, ProgressFacts facts)
    {
        if (shared.worldNames.Length != facts.WorldCount) return false;
        for (var w = 0; w < facts.WorldCount; w++)
        {
            if (!string.Equals(shared.worldNames[w], facts.WorldName(w), StringComparison.Ordinal) || shared.worldCoins[w] != facts.CoinsPlacedInWorld(w) > 0) return false;
        }
        return true;
    }

    private static List<Achievement> Build(ProgressFacts facts)
    {
        // The LevelCount guards matter for an empty catalogue, where 0 * 2 >= 0 or 0 == 0 would
        // otherwise earn the entry. Doubling the wins avoids rounding half down: of 7 levels, 3
        // wins give 6 and fail, 4 give 8 and pass.
        var list = new List<Achievement>
        {
            new("first-win", "FIRST FLING", "Win any level", f => f.LevelsWon >= 1),
            new("three-stars", "STAR STRUCK", "Get three stars on a level", f => AnyLevel(f, static (f, i) => f.StarsOf(i) >= LevelsPlayerData.StarsLimit)),
            new("first-coin", "POCKET MONEY", "Take a coin", f => f.Purse >= 1),
            new("every-coin", "TREASURE HUNTER", "Take every coin of the campaign", f => f.HasEveryCoin),
            new("bullseye", "BULLSEYE", "Win a level with the designed shot on every throw", f => AnyLevel(f, static (f, i) => f.RecordOf(i).DesignedEveryThrow)),
            new("sharpshooter", "SHARPSHOOTER", "Win 10 levels with the designed shot on every throw", f => CountLevels(f, static (f, i) => f.RecordOf(i).DesignedEveryThrow) >= 10),
            new("one-and-done", "ONE AND DONE", "Win in one throw a level that allows more", f => AnyLevel(f, static (f, i) => f.RecordOf(i).Throws == 1 && f.ThrowLimitOf(i) > 1)),
            new("crowd-50", "BIG CROWD", Count($"Bring {BigCrowd} characters into the last hole"), f => AnyLevel(f, static (f, i) => f.RecordOf(i).Characters >= BigCrowd)),
            new("crowd-100", "HUGE CROWD", Count($"Bring {HugeCrowd} characters into the last hole"), f => AnyLevel(f, static (f, i) => f.RecordOf(i).Characters >= HugeCrowd)),
            new("stars-30", "STARGAZER", "Hold 30 stars in all", f => f.TotalStars >= 30),
            new("halfway", "HALFWAY THERE", "Win half of the levels", f => f.LevelCount > 0 && f.LevelsWon * 2 >= f.LevelCount),
            new("finale", "GRAND FINALE", "Win the last level", f => f.LevelCount > 0 && f.IsWon(f.LevelCount - 1)),
            new("campaign", "CAMPAIGN COMPLETE", "Win every level", f => f.LevelCount > 0 && f.LevelsWon == f.LevelCount),
            new("all-stars", "SKY FULL OF STARS", "Get three stars on every level", f => f.LevelCount > 0 && f.TotalStars == f.MaxStars),
        };
        for (var w = 0; w < facts.WorldCount; w++)
        {
            // The tests run after the loop, and a for variable is shared by all its passes;
            // without this copy they would all ask about world WorldCount.
            var world = w;
            var name = facts.WorldName(w).Length > 0 ? facts.WorldName(w) : Count($"WORLD {w + 1}");
            // Ids follow the world's position, not its name, so renaming a world keeps what was
            // earned, while reordering worlds moves it to another world.
            var number = Count($"world-{w + 1}");
            list.Add(new($"{number}-cleared", Count($"{name} CLEARED"), Count($"Win every level of {name}"), f => f.IsWorldCleared(world)));
            // A world without levels has 0 of 0 stars, which the first condition keeps from
            // counting as complete.
            list.Add(new($"{number}-stars", Count($"{name} SHINES"), Count($"Get three stars on every level of {name}"),
                f => f.MaxStarsOfWorld(world) > 0 && f.StarsOfWorld(world) == f.MaxStarsOfWorld(world)));
            if (facts.CoinsPlacedInWorld(w) > 0)
                list.Add(new($"{number}-coins", Count($"{name} TREASURY"), Count($"Take every coin of {name}"), f => f.HasEveryCoinOfWorld(world)));
        }
        return list;
    }

    /// <summary>Marks earned every achievement the progress meets and was not earned yet; returns those, in list order.</summary>
    public static IReadOnlyList<Achievement> Award(ProgressFacts facts, EarnedAchievements earned)
    {
        ArgumentNullException.ThrowIfNull(earned);
        List<Achievement>? fresh = null;
        var list = For(facts);
        for (var i = 0; i < list.Count; i++)
        {
            var achievement = list[i];
            // Already earned entries skip their test, and an entry is reported only if Add accepts
            // it.
            if (!earned.Has(achievement.Id) && achievement.IsMet(facts) && earned.Add(achievement.Id)) (fresh ??= []).Add(achievement);
        }
        return fresh ?? (IReadOnlyList<Achievement>)[];
    }

    /// <summary>How many of the list are earned (ids of no achievement on the list do not count).</summary>
    public static int EarnedCount(IReadOnlyList<Achievement> list, EarnedAchievements earned) => list.Count(a => earned.Has(a.Id));

    private static bool AnyLevel(ProgressFacts f, Func<ProgressFacts, int, bool> test)
    {
        for (var i = 0; i < f.LevelCount; i++)
        {
            if (test(f, i)) return true;
        }
        return false;
    }

    private static int CountLevels(ProgressFacts f, Func<ProgressFacts, int, bool> test)
    {
        var count = 0;
        for (var i = 0; i < f.LevelCount; i++)
        {
            if (test(f, i)) count++;
        }
        return count;
    }

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal IReadOnlyList<Achievement>? list;
        internal string[] worldNames = [];
        internal bool[] worldCoins = [];
    }

    /// <summary>
    /// Formats with the invariant culture, so ids and texts come out the same whatever the player's
    /// locale.
    /// </summary>
    private static string Count(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
