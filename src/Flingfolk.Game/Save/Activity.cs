using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Save;

/// <summary>Counts attempts played and days of play, saved in their own file.</summary>
public sealed class Activity : DataBase
{
    public static Activity? Instance { get => Shared.instance; set => Shared.instance = value; }

    /// <summary>Raised by <see cref="GameLoaded"/> with the days in game and whether the count grew.</summary>
    public static event Action<int, bool>? GameLoadedEvent { add => Shared.gameLoadedEvent += value; remove => Shared.gameLoadedEvent -= value; }

    public ActivityPlayerData playerData { get; private set; } = new();

    // The counters as this run last read or wrote them; what it counted since is the difference.
    private ActivityPlayerData onDisk = new();

    protected override void OnWake()
    {
        if (EngineObject.Exists(Instance))
        {
            Destroy(Node);
            return;
        }
        Instance = this;
        SceneTree.KeepAcrossSceneLoads(Node);
        LoadData();
        Data.DeleteDataEvent += DeleteData;
    }

    public override void LoadData()
    {
        playerData = ReadStored(Clock.LocalNow);
        onDisk = Copy(playerData);
    }

    /// <summary>
    /// Writes the counters merged with what another instance of the game may have saved since this one read them:
    /// this run's increments are added to the stored counts (not its totals written over them), and the later
    /// session date is kept. The merge is kept in memory too.
    /// </summary>
    public override void SaveData()
    {
        base.SaveData();
        var store = Saves;
        const string file = ActivityPlayerData.SaveKeys.FILE_PATH;
        store.Update(file, () =>
        {
            // With no stored date, this run's own date stands.
            var stored = ReadStored(DateTime.MinValue);
            var merged = new ActivityPlayerData
            {
                lastSessionDateTime = stored.lastSessionDateTime > playerData.lastSessionDateTime ? stored.lastSessionDateTime : playerData.lastSessionDateTime,
                numberOfGamesPlayed = Merge(stored.numberOfGamesPlayed, playerData.numberOfGamesPlayed, onDisk.numberOfGamesPlayed),
                daysInGame = Merge(stored.daysInGame, playerData.daysInGame, onDisk.daysInGame),
                consecutiveDaysInGame = Merge(stored.consecutiveDaysInGame, playerData.consecutiveDaysInGame, onDisk.consecutiveDaysInGame),
            };
            playerData.lastSessionDateTime = merged.lastSessionDateTime;
            playerData.numberOfGamesPlayed = merged.numberOfGamesPlayed;
            playerData.daysInGame = merged.daysInGame;
            playerData.consecutiveDaysInGame = merged.consecutiveDaysInGame;
            store.Save(file, ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY, playerData.lastSessionDateTime);
            store.Save(file, ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY, playerData.numberOfGamesPlayed);
            store.Save(file, ActivityPlayerData.SaveKeys.DAYS_IN_GAME_KEY, playerData.daysInGame);
            store.Save(file, ActivityPlayerData.SaveKeys.CONSECUTIVE_DAYS_IN_GAME_KEY, playerData.consecutiveDaysInGame);
            onDisk = merged;
        });
    }

    public override void DeleteData()
    {
        Saves.DeleteFile(ActivityPlayerData.SaveKeys.FILE_PATH);
        // Nothing is stored now, so the whole of the counters in memory is what the next save adds.
        onDisk = new ActivityPlayerData { lastSessionDateTime = DateTime.MinValue };
    }

    /// <summary>One more attempt played to its end.</summary>
    public void MatchPlayed() => playerData.numberOfGamesPlayed = SaturatingAdd(playerData.numberOfGamesPlayed, 1);

    /// <summary>Counts a new day of play unless the last session was on the same day of the same month.</summary>
    public void CheckActivityDays(out bool isIncrease)
    {
        isIncrease = false;
        var now = Clock.LocalNow;
        var last = playerData.lastSessionDateTime;
        if (playerData.daysInGame > 0 && now.Day == last.Day && now.Month == last.Month) return;
        playerData.daysInGame = SaturatingAdd(playerData.daysInGame, 1);
        isIncrease = true;
    }

    public void GameLoaded()
    {
        CheckActivityDays(out var isIncrease);
        playerData.lastSessionDateTime = Clock.LocalNow;
        Shared.gameLoadedEvent?.Invoke(playerData.daysInGame, isIncrease);
    }

    private ActivityPlayerData ReadStored(DateTime noSession)
    {
        var store = Saves;
        const string file = ActivityPlayerData.SaveKeys.FILE_PATH;
        var repairs = new List<string>();
        var date = store.Load(file, ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY, noSession);
        if (store.HoldsNull(file, ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY))
            repairs.Add($"{ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY} was null, so it is unknown");
        var data = new ActivityPlayerData
        {
            lastSessionDateTime = date,
            numberOfGamesPlayed = Counter(ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY, repairs),
            daysInGame = Counter(ActivityPlayerData.SaveKeys.DAYS_IN_GAME_KEY, repairs),
            consecutiveDaysInGame = Counter(ActivityPlayerData.SaveKeys.CONSECUTIVE_DAYS_IN_GAME_KEY, repairs),
        };
        store.ReportRepairs(file, repairs);
        return data;
    }

    /// <summary>A stored count; null or below zero means nothing, and it starts again from zero (said as a repair).</summary>
    private int Counter(string key, List<string> repairs)
    {
        const string file = ActivityPlayerData.SaveKeys.FILE_PATH;
        var count = Saves.Load(file, key, 0);
        if (Saves.HoldsNull(file, key)) repairs.Add($"{key} was null, so it starts again from 0");
        else if (count < 0) repairs.Add($"{key} {count} is below 0, so it starts again from 0");
        return Math.Max(0, count);
    }

    private static ActivityPlayerData Copy(ActivityPlayerData data) => new()
    {
        lastSessionDateTime = data.lastSessionDateTime,
        numberOfGamesPlayed = data.numberOfGamesPlayed,
        daysInGame = data.daysInGame,
        consecutiveDaysInGame = data.consecutiveDaysInGame,
    };

    /// <summary>The stored count plus what this run added since it last saw the store, within 0 and int.MaxValue.</summary>
    private static int Merge(int stored, int mine, int seen) =>
        (int)Math.Clamp((long)stored + ((long)mine - seen), 0, int.MaxValue);

    private static int SaturatingAdd(int value, int amount) => (int)Math.Clamp((long)value + amount, 0, int.MaxValue);

    protected override void OnDestroyed()
    {
        if (Instance == this) Data.DeleteDataEvent -= DeleteData;
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal Activity? instance;

        internal Action<int, bool>? gameLoadedEvent;
    }
}
