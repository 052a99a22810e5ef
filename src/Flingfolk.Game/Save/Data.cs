using Flingfolk.Engine.Core;
using Flingfolk.Engine.Save;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;

namespace Flingfolk.Game.Save;

/// <summary>
/// The save-data root: loads the game settings and the player's progress when the first one wakes, survives every
/// scene load, and writes the progress when an attempt's result is decided and when the application is paused or ends.
/// </summary>
public sealed class Data : DataBase
{
    public static GameData? GameData
    {
        get => Shared.gameData;
        private set => Shared.gameData = value;
    }

    public static PlayerData? playerData
    {
        get => Shared.playerData;
        set => Shared.playerData = value;
    }

    public static bool isExist
    {
        get => Shared.isExist;
        set => Shared.isExist = value;
    }

    public static bool isSaveDataOnApplicationQuit
    {
        get => Shared.isSaveDataOnApplicationQuit;
        set => Shared.isSaveDataOnApplicationQuit = value;
    }

    /// <summary>Raised after the progress file has been deleted.</summary>
    public static event Action? DeleteDataEvent
    {
        add => Shared.deleteDataEvent += value;
        remove => Shared.deleteDataEvent -= value;
    }

    protected override void OnWake()
    {
        if (isExist)
        {
            Destroy(Node);
            return;
        }
        isExist = true;
        LoadData();
        SceneTree.KeepAcrossSceneLoads(Node);
        // The first write of the progress comes in the frame of a game over; the serializer is readied for it on a
        // worker meanwhile, so that frame does not pay for it.
        ThreadPool.QueueUserWorkItem(static _ => PrepareEncoder());
    }

    private static void PrepareEncoder()
    {
        try
        {
            SaveStore.Prepare(new List<LevelPlayerData> { new(0) });
            SaveStore.Prepare(0);
            SaveStore.Prepare(new List<LevelRecord> { new(0) });
            SaveStore.Prepare(new List<string> { "" });
        }
        catch (Exception)
        {
            // Only a head start: the real write prepares what this did not.
        }
    }

    // Takes in how a write behind the frame went once it is done, so a failure is said within a frame or two.
    protected override void OnLateFrame() => Saves.SettleIfDone();

    public override void LoadData()
    {
        GameData = Assets.Load<GameData>(GameData.ResourcePath);
        playerData = new PlayerData(Saves, GameData.levelsData.levels.Count);
        // Progress made before achievements existed, or a damaged achievements file, earns them back quietly.
        AchievementCatalogue.Award(ProgressFacts.From(GameData, playerData), playerData.achievements);
        // Room for the first write of each file, made now rather than in the frame of the first game over.
        Saves.Reserve(LevelsPlayerData.SaveKeys.FILE_PATH, ProgressFileRoom);
        Saves.Reserve(LevelRecords.SaveKeys.FILE_PATH, ProgressFileRoom);
        Saves.Reserve(EarnedAchievements.SaveKeys.FILE_PATH, ProgressFileRoom);
    }

    // Each progress file is a few KB with the shipped catalogue; a larger one grows its room at its write.
    private const int ProgressFileRoom = 8 * 1024;

    /// <summary>Takes a catalogue read again from the files (a designer's reload); the progress stays as it is.</summary>
    internal static void UseGameData(GameData fresh) => GameData = fresh;

    public override void SaveData()
    {
        base.SaveData();
        SaveProgress();
    }

    /// <summary>
    /// Writes the level progress, the records and the achievements now, each file merged under the folder's lock
    /// like every save; the flow calls it when an attempt's result is decided, beside the writes on pause and quit.
    /// A failed write stays in the store's <c>UnsavedReason</c> until a later write succeeds.
    /// </summary>
    public static void SaveProgress()
    {
        if (playerData is not { } player) return;
        player.levelsData.SaveData();
        player.records.SaveData();
        player.achievements.SaveData();
    }

    public override void DeleteData()
    {
        playerData?.levelsData.DeleteData();
        playerData?.records.DeleteData();
        playerData?.achievements.DeleteData();
        Shared.deleteDataEvent?.Invoke();
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal GameData? gameData;
        internal PlayerData? playerData;
        internal bool isExist;
        internal bool isSaveDataOnApplicationQuit = true;
        internal Action? deleteDataEvent;
    }
}
