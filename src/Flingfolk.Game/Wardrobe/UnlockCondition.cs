using Flingfolk.Engine.Content;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Wardrobe;

/// <summary>The condition of one cosmetic, as the catalogue writes it: a kind and the figures it reads.</summary>
public sealed class UnlockCondition
{
    public UnlockKind kind = UnlockKind.Free;

    /// <summary>Coins, stars or characters asked for.</summary>
    [Limit(0, 1_000_000)]
    public int amount;

    /// <summary>For <see cref="UnlockKind.WorldStars"/>: the world, an index of the level catalogue's worlds from 0.</summary>
    [Limit(0, 100)]
    public int world;

    /// <summary>For <see cref="UnlockKind.LevelCharacters"/>: the level by its number on the level select, from 1.</summary>
    [Limit(0, 1000)]
    public int level;

    /// <summary>Whether the player has earned it.</summary>
    public bool IsMet(IUnlockFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        return kind switch
        {
            UnlockKind.Free => true,
            UnlockKind.Coins => facts.Coins >= amount,
            UnlockKind.WorldStars => facts.StarsInWorld(world) >= amount,
            UnlockKind.LevelCharacters => facts.BestCharacters(level - 1) >= amount,
            _ => false,
        };
    }

    /// <summary>How the wardrobe tells the player what is asked ("12 STARS IN CANYON").</summary>
    public string Describe(LevelsDataSO? levels) => kind switch
    {
        UnlockKind.Free => "FREE",
        UnlockKind.Coins => $"{amount} COINS",
        UnlockKind.WorldStars => $"{amount} STARS IN {WorldLabel(levels)}",
        UnlockKind.LevelCharacters => $"{amount} CHARACTERS IN LEVEL {level}",
        _ => "",
    };

    private string WorldLabel(LevelsDataSO? levels)
    {
        var name = levels?.WorldName(world) ?? "";
        return name.Length > 0 ? name : $"WORLD {world + 1}";
    }

    /// <summary>
    /// The fields that do not fit the catalogue of levels this condition reads, as problems at <paramref name="at"/>.
    /// </summary>
    public IEnumerable<ContentProblem> CheckAgainst(LevelsDataSO levels, string at)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (kind == UnlockKind.WorldStars)
        {
            if (world >= levels.WorldCount)
                yield return new ContentProblem($"{at}.world", $"is {world}, but the level catalogue has {levels.WorldCount} world(s), numbered from 0");
            else if (amount > 3 * LevelsIn(levels, world))
                yield return new ContentProblem($"{at}.amount", $"is {amount}, but world {world} has {LevelsIn(levels, world)} level(s) of at most 3 stars: it could never be earned");
        }
        if (kind == UnlockKind.LevelCharacters && (level < 1 || level > levels.levels.Count))
            yield return new ContentProblem($"{at}.level", $"is {level}, expected a level number from 1 to {levels.levels.Count}");
    }

    private static int LevelsIn(LevelsDataSO levels, int world)
    {
        var count = 0;
        foreach (var level in levels.levels)
        {
            if (level is not null && (levels.worlds.Count == 0 || level.world == world)) count++;
        }
        return count;
    }
}
