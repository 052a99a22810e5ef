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

    public void LoadData() => (lastUnlockedLevelIndex, levels) = ReadStored();

    /// <summary>
    /// Writes the progress merged with what another instance of the game may have saved since: the higher unlock and
    /// the better stars of every level win. The merge is kept in memory too.
    /// </summary>
    public void SaveData()
    {
        store.Update(SaveKeys.FILE_PATH, () =>
        {
            var (storedUnlock, stored) = ReadStored();
            lastUnlockedLevelIndex = Math.Max(lastUnlockedLevelIndex, storedUnlock);
            for (var i = 0; i < stored.Count; i++)
            {
                if (i >= levels.Count) levels.Add(stored[i]);
                else if (levels[i] is { } mine) mine.stars = Math.Max(mine.stars, stored[i].stars);
                else levels[i] = stored[i];
            }
            store.Save(SaveKeys.FILE_PATH, SaveKeys.LAST_UNLOCKED_LEVEL_KEY, lastUnlockedLevelIndex);
            store.Save(SaveKeys.FILE_PATH, SaveKeys.LEVELS_DATA_KEY, levels);
        });
    }

    public void DeleteData() => store.DeleteFile(SaveKeys.FILE_PATH);

    /// <summary>
    /// The stored progress made usable with the catalogue we ship. Each record is read on its own, so a damaged one
    /// becomes an empty record of its level and spares the others. Record i is level i, whatever id it claims; stars
    /// are 0 to 3. Levels added since the file was written get empty records (the level select and the star panel
    /// index the list by level index), and an unlock beyond the catalogue is brought back into it. A longer list is
    /// kept as stored.
    /// </summary>
    private (int LastUnlocked, List<LevelPlayerData> Levels) ReadStored()
    {
        var lastUnlocked = store.Load(SaveKeys.FILE_PATH, SaveKeys.LAST_UNLOCKED_LEVEL_KEY, 0);
        var records = store.LoadEach<LevelPlayerData>(SaveKeys.FILE_PATH, SaveKeys.LEVELS_DATA_KEY) ?? [];
        var result = new List<LevelPlayerData>(Math.Max(records.Count, catalogueLength));
        for (var i = 0; i < records.Count; i++)
            result.Add(new LevelPlayerData(i, Math.Clamp(records[i]?.stars ?? 0, 0, StarsLimit)));
        for (var i = result.Count; i < catalogueLength; i++) result.Add(new LevelPlayerData(i));
        return (Math.Clamp(lastUnlocked, 0, Math.Max(0, catalogueLength - 1)), result);
    }

    /// <summary>The most stars a level can hold.</summary>
    public const int StarsLimit = 3;
}
