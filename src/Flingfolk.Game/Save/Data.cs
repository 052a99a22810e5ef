using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Save;

/// <summary>
/// The save-data root: loads the game settings and the player's progress when the first one wakes, survives every
/// scene load, and writes the progress when the application is paused or ends.
/// </summary>
public sealed class Data : DataBase
{
    public static GameData? GameData { get; private set; }

    public static PlayerData? playerData;

    public static bool isExist;

    public static bool isSaveDataOnApplicationQuit = true;

    /// <summary>Raised after the progress file has been deleted.</summary>
    public static event Action? DeleteDataEvent;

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
    }

    public override void LoadData()
    {
        GameData = Assets.Load<GameData>(GameData.ResourcePath);
        playerData = new PlayerData(Saves, GameData.levelsData.levels.Count);
    }

    /// <summary>Takes a catalogue read again from the files (a designer's reload); the progress stays as it is.</summary>
    internal static void UseGameData(GameData fresh) => GameData = fresh;

    public override void SaveData()
    {
        base.SaveData();
        playerData?.levelsData.SaveData();
    }

    public override void DeleteData()
    {
        playerData?.levelsData.DeleteData();
        DeleteDataEvent?.Invoke();
    }

    internal static void ResetStatics()
    {
        GameData = null;
        playerData = null;
        isExist = false;
        isSaveDataOnApplicationQuit = true;
        DeleteDataEvent = null;
    }
}
