using Flingfolk.Engine.Save;

namespace Flingfolk.Game.Save;

/// <summary>
/// The achievements earned, by id, in a file of their own; written with the level progress and merged under the
/// folder's lock (an achievement earned by either instance of the game stays earned).
/// </summary>
public sealed class EarnedAchievements
{
    public static class SaveKeys
    {
        public const string FILE_PATH = "AchievementsData";
        public const string EARNED_KEY = "EARNED";
    }

    /// <summary>An id is a short plain word; anything else in the file is not one of ours.</summary>
    public const int IdLimit = 64;

    private readonly SaveStore store;
    private readonly List<string> earned = [];

    // Written only when one was earned (or the file repaired) since the last write.
    private readonly ChangedFileWrite write;

    public EarnedAchievements(SaveStore store)
    {
        this.store = store;
        write = new ChangedFileWrite(store, SaveKeys.FILE_PATH, MergeAndSave);
        LoadData();
    }

    /// <summary>The ids earned, in the order they were earned.</summary>
    public IReadOnlyList<string> Earned => earned;

    public bool Has(string id) => earned.Contains(id);

    /// <summary>Marks an achievement earned; false when it already was.</summary>
    public bool Add(string id)
    {
        if (Has(id)) return false;
        earned.Add(id);
        write.Changed = true;
        return true;
    }

    public void LoadData()
    {
        earned.Clear();
        earned.AddRange(ReadStored(out var repaired));
        write.Changed = repaired;
    }

    public void SaveData() => write.Write();

    private void MergeAndSave()
    {
        // A file as this game last read or wrote it holds no achievement missing here.
        if (!store.UnchangedOnDisk(SaveKeys.FILE_PATH))
        {
            foreach (var id in ReadStored(out _)) Add(id);
        }
        store.Save(SaveKeys.FILE_PATH, SaveKeys.EARNED_KEY, earned);
    }

    public void DeleteData() => write.Delete();

    /// <summary>The stored ids; a damaged entry (null, empty, too long) or a repeat is left out and said once.</summary>
    private List<string> ReadStored(out bool repaired)
    {
        const string file = SaveKeys.FILE_PATH;
        const string key = SaveKeys.EARNED_KEY;
        var repairs = new List<string>();
        var stored = store.LoadEach<string>(file, key);
        if (stored is null && store.HasKey(file, key) && store.HoldsNull(file, key)) repairs.Add($"{key} was null, so none is earned");
        var result = new List<string>();
        for (var i = 0; i < (stored?.Count ?? 0); i++)
        {
            var id = stored![i];
            if (id is null)
            {
                if (store.HoldsNullAt(file, key, i)) repairs.Add($"{key}[{i}] was null, so it is left out");
            }
            else if (id.Length is 0 or > IdLimit) repairs.Add($"{key}[{i}] is not an achievement's id, so it is left out");
            else if (result.Contains(id)) repairs.Add($"{key}[{i}] '{id}' was there twice");
            else result.Add(id);
        }
        repaired = store.ReportRepairs(file, repairs);
        return result;
    }
}
