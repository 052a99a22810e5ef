using Flingfolk.Engine.Save;

namespace Flingfolk.Game.Save;

/// <summary>The player's level progress: the highest unlocked level and the stars of every level.</summary>
public sealed class LevelsPlayerData
{
    public static class SaveKeys
    {
        public const string FILE_PATH = "LevelsData";
        public const string LAST_UNLOCKED_LEVEL_KEY = "LAST_UNLOCKED_LEVEL";
        public const string LEVELS_DATA_KEY = "LEVELS_DATA";
    }

    private readonly SaveStore store;
    private readonly int catalogueLength;

    /// <summary>The highest level index the player may play; level 0 is always playable.</summary>
    public int lastUnlockedLevelIndex;

    /// <summary>Progress per level, indexed by level index.</summary>
    public List<LevelPlayerData> levels;

    public LevelsPlayerData(SaveStore store, int catalogueLength)
    {
        this.store = store;
        this.catalogueLength = catalogueLength;
        levels = [];
        LoadData();
    }

    public void LoadData()
    {
        lastUnlockedLevelIndex = store.Load(SaveKeys.FILE_PATH, SaveKeys.LAST_UNLOCKED_LEVEL_KEY, 0);
        if (store.HasKey(SaveKeys.FILE_PATH, SaveKeys.LEVELS_DATA_KEY))
        {
            levels = store.Load<List<LevelPlayerData>>(SaveKeys.FILE_PATH, SaveKeys.LEVELS_DATA_KEY) ?? [];
        }
        else
        {
            levels = [];
        }
        Repair();
    }

    public void SaveData()
    {
        store.Save(SaveKeys.FILE_PATH, SaveKeys.LAST_UNLOCKED_LEVEL_KEY, lastUnlockedLevelIndex);
        store.Save(SaveKeys.FILE_PATH, SaveKeys.LEVELS_DATA_KEY, levels);
    }

    public void DeleteData() => store.DeleteFile(SaveKeys.FILE_PATH);

    /// <summary>
    /// Makes stored progress usable with the catalogue we ship: levels added since the file was written get empty
    /// records (the level select and the star panel index the list by level index), a record that could not be read
    /// becomes empty, and an unlock beyond the catalogue is brought back into it. A longer list is kept as stored.
    /// </summary>
    private void Repair()
    {
        for (var i = 0; i < levels.Count; i++) levels[i] ??= new LevelPlayerData(i);
        for (var i = levels.Count; i < catalogueLength; i++) levels.Add(new LevelPlayerData(i));
        lastUnlockedLevelIndex = Math.Clamp(lastUnlockedLevelIndex, 0, Math.Max(0, catalogueLength - 1));
    }
}
