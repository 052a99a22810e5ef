using Flingfolk.Engine.Save;

namespace Flingfolk.Game.Save;

/// <summary>
/// The records by skill of every level, in a file of their own; written with the level progress, merged under the
/// folder's lock with what another instance of the game saved (the better of every figure wins).
/// </summary>
public sealed class LevelRecords
{
    public static class SaveKeys
    {
        public const string FILE_PATH = "RecordsData";
        public const string LEVEL_RECORDS_KEY = "LEVEL_RECORDS";
    }

    /// <summary>Figures above this are not believed: no level holds that many characters, throws or coins.</summary>
    public const int FigureLimit = 100_000;

    private readonly SaveStore store;
    private readonly int catalogueLength;

    /// <summary>Records per level, indexed by level index.</summary>
    public List<LevelRecord> levels = [];

    public LevelRecords(SaveStore store, int catalogueLength)
    {
        this.store = store;
        this.catalogueLength = catalogueLength;
        write = new ChangedFileWrite(store, SaveKeys.FILE_PATH, MergeAndSave);
        LoadData();
    }

    // Written only when something was bettered (or repaired) since the last write.
    private readonly ChangedFileWrite write;

    public void LoadData()
    {
        levels = ReadStored(out var repaired);
        write.Changed = repaired;
    }

    /// <summary>Counts an attempt's figures into its level's record; returns the record as it was, or null outside the list.</summary>
    public LevelRecord? Offer(int levelIndex, LevelRecord attempt)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        if (Of(levelIndex) is not { } record) return null;
        var before = record.Copy();
        record.MergeBest(attempt);
        if (!record.SameFigures(before)) write.Changed = true;
        return before;
    }

    /// <summary>The record of a level, or null outside the list.</summary>
    public LevelRecord? Of(int levelIndex) => levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    /// <summary>The purse: every level's best coins, so replaying a level for the same coins adds nothing.</summary>
    public int Purse => (int)Math.Min(int.MaxValue, levels.Sum(level => (long)level.coins));

    /// <summary>Writes the records merged with what is on disk now; the merge is kept in memory too.</summary>
    public void SaveData() => write.Write();

    private void MergeAndSave()
    {
        // A file as this game last read or wrote it holds no figure better than the records in memory.
        if (!store.UnchangedOnDisk(SaveKeys.FILE_PATH))
        {
            var stored = ReadStored(out _);
            for (var i = 0; i < stored.Count; i++)
            {
                if (i >= levels.Count) levels.Add(stored[i]);
                else levels[i].MergeBest(stored[i]);
            }
        }
        store.Save(SaveKeys.FILE_PATH, SaveKeys.LEVEL_RECORDS_KEY, levels);
    }

    public void DeleteData() => write.Delete();

    /// <summary>
    /// The stored records made usable: record i is level i whatever id it claims, a figure below 0 or beyond
    /// <see cref="FigureLimit"/> is dropped to 0, a damaged record becomes an empty one and spares the others, and
    /// levels added since get empty records. Every repair is said in one warning, with the file kept aside first.
    /// </summary>
    private List<LevelRecord> ReadStored(out bool repaired)
    {
        const string file = SaveKeys.FILE_PATH;
        const string key = SaveKeys.LEVEL_RECORDS_KEY;
        var repairs = new List<string>();
        var records = store.LoadEach<LevelRecord>(file, key);
        if (records is null && store.HasKey(file, key) && store.HoldsNull(file, key))
            repairs.Add($"{key} was null, so every level starts with no records");
        records ??= [];
        var result = new List<LevelRecord>(Math.Max(records.Count, catalogueLength));
        for (var i = 0; i < records.Count; i++)
        {
            var kept = new LevelRecord(i);
            if (records[i] is { } stored)
            {
                kept.characters = Figure(stored.characters, $"{key}[{i}].characters", repairs);
                kept.throws = Figure(stored.throws, $"{key}[{i}].throws", repairs);
                kept.coins = Figure(stored.coins, $"{key}[{i}].coins", repairs);
                kept.designedEveryThrow = stored.designedEveryThrow && kept.throws > 0;
                if (stored.levelID != i) repairs.Add($"{key}[{i}].levelID {stored.levelID} is not its place, so it is {i}");
            }
            else if (store.HoldsNullAt(file, key, i))
            {
                repairs.Add($"{key}[{i}] was null, so level {i + 1} starts with no records");
            }
            result.Add(kept);
        }
        for (var i = result.Count; i < catalogueLength; i++) result.Add(new LevelRecord(i));
        repaired = store.ReportRepairs(file, repairs);
        return result;
    }

    private static int Figure(int value, string at, List<string> repairs)
    {
        if (value is >= 0 and <= FigureLimit) return value;
        repairs.Add($"{at} {value} is not 0 to {FigureLimit}, so it is 0");
        return 0;
    }
}
