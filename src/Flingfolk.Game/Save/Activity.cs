using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Save;

/// <summary>Counts attempts played and days of play, saved in their own file.</summary>
public sealed class Activity : DataBase
{
    public static Activity? Instance;

    /// <summary>Raised by <see cref="GameLoaded"/> with the days in game and whether the count grew.</summary>
    public static event Action<int, bool>? GameLoadedEvent;

    public ActivityPlayerData playerData { get; private set; } = new();

    protected override void OnWake()
    {
        if (EngineObject.Exists(Instance))
        {
            Destroy(Node);
            return;
        }
        Instance = this;
        LiveRuntime.KeepAcrossSceneLoads(Node);
        LoadData();
        Data.DeleteDataEvent += DeleteData;
    }

    public override void LoadData()
    {
        var store = LiveRuntime.Saves;
        const string file = ActivityPlayerData.SaveKeys.FILE_PATH;
        playerData = new ActivityPlayerData
        {
            lastSessionDateTime = store.Load(file, ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY, LiveRuntime.SystemClock.LocalNow),
            numberOfGamesPlayed = store.Load(file, ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY, 0),
            daysInGame = store.Load(file, ActivityPlayerData.SaveKeys.DAYS_IN_GAME_KEY, 0),
            consecutiveDaysInGame = store.Load(file, ActivityPlayerData.SaveKeys.CONSECUTIVE_DAYS_IN_GAME_KEY, 0),
        };
    }

    public override void SaveData()
    {
        base.SaveData();
        var store = LiveRuntime.Saves;
        const string file = ActivityPlayerData.SaveKeys.FILE_PATH;
        store.Save(file, ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY, playerData.lastSessionDateTime);
        store.Save(file, ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY, playerData.numberOfGamesPlayed);
        store.Save(file, ActivityPlayerData.SaveKeys.DAYS_IN_GAME_KEY, playerData.daysInGame);
        store.Save(file, ActivityPlayerData.SaveKeys.CONSECUTIVE_DAYS_IN_GAME_KEY, playerData.consecutiveDaysInGame);
    }

    public override void DeleteData() => LiveRuntime.Saves.DeleteFile(ActivityPlayerData.SaveKeys.FILE_PATH);

    /// <summary>One more attempt played to its end.</summary>
    public void MatchPlayed() => playerData.numberOfGamesPlayed++;

    /// <summary>Counts a new day of play unless the last session was on the same day of the same month.</summary>
    public void CheckActivityDays(out bool isIncrease)
    {
        isIncrease = false;
        var now = LiveRuntime.SystemClock.LocalNow;
        var last = playerData.lastSessionDateTime;
        if (playerData.daysInGame > 0 && now.Day == last.Day && now.Month == last.Month) return;
        playerData.daysInGame++;
        isIncrease = true;
    }

    public void GameLoaded()
    {
        CheckActivityDays(out var isIncrease);
        playerData.lastSessionDateTime = LiveRuntime.SystemClock.LocalNow;
        GameLoadedEvent?.Invoke(playerData.daysInGame, isIncrease);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Data.DeleteDataEvent -= DeleteData;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        GameLoadedEvent = null;
    }
}
