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
    public void SaveData() => store.Update(SaveKeys.FILE_PATH, saveEdit ??= MergeAndSave);

    // Made once: the progress is written in the frame of every game over.
    private Action? saveEdit;

    private void MergeAndSave()
    {
        // A file as this game last read or wrote it holds nothing the progress in memory lacks: stars are only won.
        if (!store.UnchangedOnDisk(SaveKeys.FILE_PATH))
        {
            var (storedUnlock, stored) = ReadStored();
            lastUnlockedLevelIndex = Math.Max(lastUnlockedLevelIndex, storedUnlock);
            for (var i = 0; i < stored.Count; i++)
            {
                if (i >= levels.Count) levels.Add(stored[i]);
                else if (levels[i] is { } mine) mine.stars = Math.Max(mine.stars, stored[i].stars);
                else levels[i] = stored[i];
            }
        }
        store.Save(SaveKeys.FILE_PATH, SaveKeys.LAST_UNLOCKED_LEVEL_KEY, lastUnlockedLevelIndex);
        store.Save(SaveKeys.FILE_PATH, SaveKeys.LEVELS_DATA_KEY, levels);
    }

    public void DeleteData() => store.DeleteFile(SaveKeys.FILE_PATH);

    /// <summary>
    /// The stored progress made usable with the catalogue we ship. Each record is read on its own, so a damaged one
    /// becomes an empty record of its level and spares the others. Record i is level i, whatever id it claims; stars
    /// are 0 to 3. Levels added since the file was written get empty records (the level select and the star panel
    /// index the list by level index), and an unlock beyond the catalogue is brought back into it. A longer list is
    /// kept as stored. Every repair is said in one warning for the file, and the file as read is kept aside first.
    /// </summary>
    private (int LastUnlocked, List<LevelPlayerData> Levels) ReadStored()
    {
        const string file = SaveKeys.FILE_PATH;
        var repairs = new List<string>();
        var storedUnlock = store.Load<int?>(file, SaveKeys.LAST_UNLOCKED_LEVEL_KEY, null);
        var records = store.LoadEach<LevelPlayerData>(file, SaveKeys.LEVELS_DATA_KEY);
        var hasUnlock = store.HasKey(file, SaveKeys.LAST_UNLOCKED_LEVEL_KEY);
        var hasLevels = store.HasKey(file, SaveKeys.LEVELS_DATA_KEY);
        var anyStored = hasUnlock || hasLevels;

        if (anyStored && catalogueLength > 0 && (records is null ? !WrongKindUnder(SaveKeys.LEVELS_DATA_KEY) : records.Count == 0))
            repairs.Add($"{SaveKeys.LEVELS_DATA_KEY} {(records is null ? (hasLevels ? "was null" : "was missing") : "held no records")}, so every level starts with no stars");
        records ??= [];
        var result = new List<LevelPlayerData>(Math.Max(records.Count, catalogueLength));
        for (var i = 0; i < records.Count; i++)
        {
            var stars = records[i]?.stars ?? 0;
            var kept = Math.Clamp(stars, 0, StarsLimit);
            if (records[i] is null && store.HoldsNullAt(file, SaveKeys.LEVELS_DATA_KEY, i))
                repairs.Add($"{SaveKeys.LEVELS_DATA_KEY}[{i}] was null, so level {i + 1} starts with no stars");
            else if (kept != stars) repairs.Add($"{SaveKeys.LEVELS_DATA_KEY}[{i}].stars {stars} is not 0 to {StarsLimit}, so it is {kept}");
            else if (records[i] is { } record && record.levelID != i) repairs.Add($"{SaveKeys.LEVELS_DATA_KEY}[{i}].levelID {record.levelID} is not its place, so it is {i}");
            result.Add(new LevelPlayerData(i, kept));
        }
        for (var i = result.Count; i < catalogueLength; i++) result.Add(new LevelPlayerData(i));

        var highest = Math.Max(0, catalogueLength - 1);
        int lastUnlocked;
        if (storedUnlock is { } unlock)
        {
            lastUnlocked = Math.Clamp(unlock, 0, highest);
            if (lastUnlocked != unlock) repairs.Add($"{SaveKeys.LAST_UNLOCKED_LEVEL_KEY} {unlock} is not 0 to {highest}, so it is {lastUnlocked}");
        }
        else
        {
            // Winning a level opens the next, and stars are only won: each level with stars was won, so the one
            // after the last of them was open. Nothing more is assumed.
            var lastWon = result.FindLastIndex(level => level.stars > 0);
            lastUnlocked = lastWon < 0 ? 0 : Math.Min(lastWon + 1, highest);
            if (anyStored && !WrongKindUnder(SaveKeys.LAST_UNLOCKED_LEVEL_KEY))
                repairs.Add($"{SaveKeys.LAST_UNLOCKED_LEVEL_KEY} {(hasUnlock ? "was null" : "was missing")}, so it is {lastUnlocked}, the level after the last one won");
        }

        store.ReportRepairs(file, repairs);
        return (lastUnlocked, result);
    }

    // A value of the wrong kind is reported by the store itself, with its copy; it is not said twice.
    private bool WrongKindUnder(string key) => store.HasKey(SaveKeys.FILE_PATH, key) && !store.HoldsNull(SaveKeys.FILE_PATH, key);

    /// <summary>The most stars a level can hold.</summary>
    public const int StarsLimit = 3;
}
