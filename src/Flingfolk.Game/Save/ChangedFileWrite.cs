using Flingfolk.Engine.Save;

namespace Flingfolk.Game.Save;

/// <summary>
/// The write of a save file kept apart from the progress (the records, the achievements): done only when what it holds
/// changed since the last write, or when that write failed. Most game overs better nothing, and a write costs a flush
/// to disk. The merge is made once: these files are written in the frame of a game over.
/// </summary>
internal sealed class ChangedFileWrite(SaveStore store, string file, Action mergeAndSave)
{
    /// <summary>Something was changed (or repaired) since the last write that went through.</summary>
    public bool Changed { get; set; }

    public void Write()
    {
        // A write that failed (here or behind the frame) is tried again, changed or not; the store reports the failure.
        if (!Changed && !store.IsUnsaved(file)) return;
        if (store.Update(file, mergeAndSave)) Changed = false;
    }

    /// <summary>Deletes the file; what is in memory is on disk no more, so the next write puts it back.</summary>
    public void Delete()
    {
        store.DeleteFile(file);
        Changed = true;
    }
}
