using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// <c>Wardrobe.json</c> in the data folder: what the crowd wears, kept by a save store of its own with the care of the
/// progress (no links followed, a bounded read, a damaged file kept aside with one warning, writes through a temporary
/// file and a rename under the folder's lock). It is a file apart from the progress, so nothing in it can cost a star;
/// a wardrobe write that fails is a warning and never makes the run report unsaved progress.
/// </summary>
public sealed class WardrobeFile
{
    public const string FileName = "Wardrobe";

    private readonly SaveStore store;

    public WardrobeFile(string folder, Log log, ISystemClock clock) => store = new SaveStore(folder, log, clock);

    public string Path => store.PathOf(FileName);

    private static string KeyOf(CosmeticKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>
    /// The saved choice; nothing picked for a missing file, and for each value missing or of the wrong kind. An id the
    /// catalogue does not know is kept as it is (the wearer shows the plain look for it), so content that brings it
    /// back finds it again. A damaged file (kept aside by the store) is written back repaired.
    /// </summary>
    public WardrobeChoice Load()
    {
        var choice = new WardrobeChoice();
        foreach (var kind in Enum.GetValues<CosmeticKind>())
        {
            var id = store.Load<string?>(FileName, KeyOf(kind), null);
            choice[kind] = id is { Length: > 0 and <= 40 } ? id : null;
        }
        if (store.WasRepaired(FileName)) Save(choice);
        return choice;
    }

    /// <summary>Writes the choice; false (and a warning in the log) when the file could not be written.</summary>
    public bool Save(WardrobeChoice choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        return store.Update(FileName, () =>
        {
            foreach (var kind in Enum.GetValues<CosmeticKind>()) store.Save(FileName, KeyOf(kind), choice[kind]);
        });
    }
}
