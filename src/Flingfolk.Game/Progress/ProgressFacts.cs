using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Progress;

/// <summary>
/// A read-only picture of the player's progress at one moment: stars, records and coins per level, gathered per
/// world. Screens, achievements and unlocks ask it; nothing here changes what is saved.
/// </summary>
public sealed class ProgressFacts
{
    private readonly int[] stars;
    private readonly LevelBest[] records;
    private readonly int[] coinsPlaced;
    private readonly int[] worldOfLevel;
    private readonly int[] throwLimits;
    private readonly string[] worldNames;

    private ProgressFacts(int[] stars, LevelBest[] records, int[] coinsPlaced, int[] worldOfLevel, int[] throwLimits, string[] worldNames)
    {
        this.stars = stars;
        this.records = records;
        this.coinsPlaced = coinsPlaced;
        this.worldOfLevel = worldOfLevel;
        this.throwLimits = throwLimits;
        this.worldNames = worldNames;
        long purse = 0;
        foreach (var record in records) purse += record.Coins;
        Purse = (int)Math.Min(int.MaxValue, purse);
    }

    /// <summary>The progress of <paramref name="player"/> over the catalogue of <paramref name="data"/>.</summary>
    public static ProgressFacts From(GameData data, PlayerData? player)
    {
        ArgumentNullException.ThrowIfNull(data);
        var catalogue = data.levelsData;
        var count = catalogue.levels.Count;
        var stars = new int[count];
        var records = new LevelBest[count];
        var coins = new int[count];
        var worlds = new int[count];
        var limits = new int[count];
        for (var i = 0; i < count; i++)
        {
            var level = catalogue.levels[i];
            stars[i] = player?.levelsData.levels.ElementAtOrDefault(i)?.stars ?? 0;
            records[i] = Reused(i, player?.records.Of(i));
            worlds[i] = level is null ? 0 : Math.Clamp(level.world, 0, catalogue.WorldCount - 1);
            limits[i] = level?.ThrowLimit ?? 0;
        }
        CoinsPlaced(catalogue).CopyTo(coins, 0);
        return new ProgressFacts(stars, records, coins, worlds, limits, WorldNames(catalogue));
    }

    /// <summary>
    /// A level's records as a reader's copy, the one made last time when its figures are the same (a copy never
    /// changes): facts are gathered at every game over, and most levels' records have not moved since.
    /// </summary>
    private static LevelBest Reused(int level, LevelRecord? record)
    {
        var shared = RuntimeLocal<Statics>.Value;
        if (shared.bests.Length <= level) Array.Resize(ref shared.bests, level + 1);
        var known = shared.bests[level];
        if (record is null) return LevelBest.None;
        if (known is not null && known.Characters == record.characters && known.Throws == record.throws && known.Coins == record.coins
            && known.DesignedEveryThrow == record.designedEveryThrow) return known;
        return shared.bests[level] = LevelBest.Of(record);
    }

    /// <summary>The worlds' names, read once per catalogue.</summary>
    private static string[] WorldNames(LevelsDataSO catalogue)
    {
        var shared = RuntimeLocal<Statics>.Value;
        if (ReferenceEquals(shared.namedCatalogue, catalogue) && shared.worldNames.Length == catalogue.WorldCount) return shared.worldNames;
        var names = new string[catalogue.WorldCount];
        for (var w = 0; w < names.Length; w++) names[w] = catalogue.WorldName(w);
        shared.namedCatalogue = catalogue;
        shared.worldNames = names;
        return names;
    }

    /// <summary>The progress of the game on the current runtime, or null before its save data is up.</summary>
    public static ProgressFacts? Current() => Data.GameData is { } data && Data.playerData is { } player ? From(data, player) : null;

    /// <summary>
    /// Coins placed in each level's template, counted once per catalogue: the walk of every level's nodes would
    /// otherwise fall in the frame of a game over.
    /// </summary>
    private static int[] CoinsPlaced(LevelsDataSO catalogue)
    {
        var shared = RuntimeLocal<Statics>.Value;
        if (ReferenceEquals(shared.countedCatalogue, catalogue) && shared.coinsPlaced.Length == catalogue.levels.Count) return shared.coinsPlaced;
        var counts = new int[catalogue.levels.Count];
        for (var i = 0; i < counts.Length; i++)
            counts[i] = catalogue.levels[i]?.levelTemplate?.Root.GetComponentsInChildren<CoinObjectController>(includeInactive: true).Count() ?? 0;
        shared.countedCatalogue = catalogue;
        shared.coinsPlaced = counts;
        return counts;
    }

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal LevelsDataSO? countedCatalogue;
        internal int[] coinsPlaced = [];
        internal LevelBest?[] bests = [];
        internal LevelsDataSO? namedCatalogue;
        internal string[] worldNames = [];
    }

    public int LevelCount => stars.Length;

    public int WorldCount => worldNames.Length;

    /// <summary>The world's name as the level select shows it ("" when the catalogue names no worlds).</summary>
    public string WorldName(int world) => worldNames[world];

    public int WorldOf(int level) => worldOfLevel[level];

    /// <summary>Best stars of a level, 0 to 3.</summary>
    public int StarsOf(int level) => stars[level];

    /// <summary>The records of a level.</summary>
    public LevelBest RecordOf(int level) => records[level];

    /// <summary>Coins placed in a level's content.</summary>
    public int CoinsPlacedIn(int level) => coinsPlaced[level];

    /// <summary>The throws a level allows.</summary>
    public int ThrowLimitOf(int level) => throwLimits[level];

    /// <summary>The purse: every level's best coins added up.</summary>
    public int Purse { get; }

    public int TotalStars
    {
        get
        {
            var total = 0;
            foreach (var s in stars) total += s;
            return total;
        }
    }

    public int MaxStars => LevelCount * LevelsPlayerData.StarsLimit;

    public int StarsOfWorld(int world)
    {
        var total = 0;
        for (var i = 0; i < LevelCount; i++)
        {
            if (worldOfLevel[i] == world) total += stars[i];
        }
        return total;
    }

    public int MaxStarsOfWorld(int world) => LevelsIn(world) * LevelsPlayerData.StarsLimit;

    private int LevelsIn(int world)
    {
        var count = 0;
        for (var i = 0; i < LevelCount; i++)
        {
            if (worldOfLevel[i] == world) count++;
        }
        return count;
    }

    /// <summary>Levels won at least once.</summary>
    public int LevelsWon
    {
        get
        {
            var won = 0;
            for (var i = 0; i < LevelCount; i++)
            {
                if (IsWon(i)) won++;
            }
            return won;
        }
    }

    /// <summary>A level was won: it holds stars, or a record of a win.</summary>
    public bool IsWon(int level) => stars[level] > 0 || records[level].IsWon;

    /// <summary>Levels with a record of any kind (won, or a coin taken).</summary>
    public int RecordedLevels => records.Count(r => r.IsWon || r.Coins > 0);

    public bool IsWorldCleared(int world)
    {
        var any = false;
        for (var i = 0; i < LevelCount; i++)
        {
            if (worldOfLevel[i] != world) continue;
            if (!IsWon(i)) return false;
            any = true;
        }
        return any;
    }

    public int CoinsPlacedInWorld(int world)
    {
        var total = 0;
        for (var i = 0; i < LevelCount; i++)
        {
            if (worldOfLevel[i] == world) total += coinsPlaced[i];
        }
        return total;
    }

    /// <summary>Every coin of every level of the world was taken (each level's best, not one sitting).</summary>
    public bool HasEveryCoinOfWorld(int world)
    {
        if (CoinsPlacedInWorld(world) == 0) return false;
        for (var i = 0; i < LevelCount; i++)
        {
            if (worldOfLevel[i] == world && records[i].Coins < coinsPlaced[i]) return false;
        }
        return true;
    }

    /// <summary>Every coin of the campaign was taken, each level's at its best.</summary>
    public bool HasEveryCoin
    {
        get
        {
            var placed = 0;
            for (var i = 0; i < LevelCount; i++)
            {
                if (records[i].Coins < coinsPlaced[i]) return false;
                placed += coinsPlaced[i];
            }
            return placed > 0;
        }
    }

    public IEnumerable<int> LevelsOf(int world) => Enumerable.Range(0, LevelCount).Where(i => worldOfLevel[i] == world);
}
