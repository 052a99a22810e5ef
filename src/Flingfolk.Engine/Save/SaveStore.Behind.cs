namespace Flingfolk.Engine.Save;

/// <summary>
/// Writing behind the frame: the saves of <see cref="WriteBehind"/> are merged and encoded at once, on the calling
/// thread and under the folder's lock as always, and their files are then written on a worker (temporary file,
/// flush to disk, rename) while the lock stays held; the worker lets the lock go when the last file is in place.
/// What the worker did is taken in on the main thread, with every failure reported as a failure of a write in place
/// would be, the next time the store is used or when <see cref="SettleIfDone"/> finds it done.
/// </summary>
public sealed partial class SaveStore
{
    // The writes gathered inside WriteBehind, then the worker's until settled; one list for the store's life.
    private readonly List<BehindWrite> batch = [];
    private bool gathering;
    private readonly List<BehindWrite> spareWrites = [];
    private readonly BehindWorker worker = new();

    /// <summary>
    /// Whether <see cref="WriteBehind"/> hands its files to a worker. Off, it writes them in place, as every other
    /// save does: tests and headless play keep their files on disk the moment a save returns.
    /// </summary>
    public bool WritesBehind { get; set; }

    /// <summary>Whether a worker is still writing files handed over by <see cref="WriteBehind"/>.</summary>
    public bool IsWritingBehind => worker.Writes is not null && !worker.Done.IsSet;

    /// <summary>
    /// Runs <paramref name="saves"/> (saves and updates of any files) holding the folder's lock throughout, then
    /// writes the files they changed on a worker, so the frame that saves does not wait for the disk. Anything done
    /// with the store afterwards waits for that worker first. In place when <see cref="WritesBehind"/> is off, when
    /// the lock cannot be had (each save then reports why), or inside another <see cref="WriteBehind"/>.
    /// </summary>
    public void WriteBehind(Action saves)
    {
        ArgumentNullException.ThrowIfNull(saves);
        Settle();
        if (!WritesBehind || gathering)
        {
            saves();
            return;
        }

        if (EnterLock() is not null)
        {
            ExitLock();
            saves();
            return;
        }

        gathering = true;
        var handedOver = false;
        try
        {
            saves();
            if (batch.Count > 0 && lockDepth == 1)
            {
                // The lock goes with the files: the worker releases it once the last one is in place.
                var held = folderLock!;
                folderLock = null;
                lockDepth = 0;
                handedOver = true;
                worker.Start(this, batch, held);
            }
        }
        finally
        {
            gathering = false;
            if (!handedOver)
            {
                // A save threw, or the lock was not as expected: what was gathered is written in place, now.
                foreach (var write in batch) WriteNow(write);
                Recycle();
                ExitLock();
            }
        }
    }

    /// <summary>Takes in what the worker did if it is done; never waits. For the frame loop.</summary>
    public void SettleIfDone()
    {
        if (worker.Writes is not null && worker.Done.IsSet) Settle();
    }

    /// <summary>Waits for the worker's files, if any, and takes in how each write went.</summary>
    private void Settle()
    {
        if (worker.Writes is not { } writes) return;
        worker.Done.Wait();
        worker.Writes = null;
        foreach (var write in writes) Finish(write, write.Failure);
        Recycle();
    }

    private void Recycle()
    {
        spareWrites.AddRange(batch);
        batch.Clear();
    }

    /// <summary>Keeps a file's bytes for the worker; true, as a write handed over counts as made until it fails.</summary>
    private bool Gather(string name, CachedFile cached, ReadOnlySpan<byte> bytes)
    {
        BehindWrite? write = null;
        foreach (var gathered in batch)
        {
            // The same file saved twice in one batch: its last bytes are the ones written.
            if (gathered.Name == name) write = gathered;
        }

        if (write is null)
        {
            write = spareWrites.Count > 0 ? spareWrites[^1] : new BehindWrite();
            if (spareWrites.Count > 0) spareWrites.RemoveAt(spareWrites.Count - 1);
            batch.Add(write);
        }

        write.Take(name, cached, PathOf(name), bytes);
        return true;
    }

    private void WriteNow(BehindWrite write) => Finish(write, WriteFile(write.Path, write.Bytes));

    private void Finish(BehindWrite write, string? failure) => Finish(write.Name, write.File, write.Bytes, failure);

    /// <summary>
    /// What a write's outcome does to the file held in memory: kept as on disk, or kept aside as unsaved; whether the
    /// write went through.
    /// </summary>
    private bool Finish(string name, CachedFile file, ReadOnlySpan<byte> bytes, string? failure)
    {
        if (failure is null)
        {
            file.Wrote(bytes);
            Written(file);
            unsaved.Remove(name);
            return true;
        }

        Materialize(file);
        Fail(name, failure);
        return false;
    }

    /// <summary>Writes a file through a temporary one renamed over it; null on success, else why it failed.</summary>
    private string? WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        try
        {
            // CreateNew refuses anything already at the name, a link included; the rename replaces a link at the
            // target itself, never what it points to.
            using (var stream = OpenTemp(temp))
            {
                stream.Write(bytes);
                stream.WriteByte((byte)'\n');
                stream.Flush();
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
            }

            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(temp);
            return e.Message;
        }
    }

    // Same folder as the target, so the final move is a rename and the old file survives a crash.
    private static string TempPathFor(string path) => $"{path}.{Path.GetRandomFileName()}.tmp";

    /// <summary>One file handed to the worker: its bytes are its own copy, kept for the next batch.</summary>
    private sealed class BehindWrite(int room = 0)
    {
        private byte[] buffer = new byte[room];
        private int length;

        public string Name { get; private set; } = "";

        public string Path { get; private set; } = "";

        public CachedFile File { get; private set; } = null!;

        public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, length);

        /// <summary>Set by the worker: why the write failed, or null.</summary>
        public string? Failure { get; set; }

        public void Take(string name, CachedFile file, string path, ReadOnlySpan<byte> bytes)
        {
            (Name, File, Path, Failure) = (name, file, path, null);
            if (buffer.Length < bytes.Length) buffer = new byte[bytes.Length + bytes.Length / 4];
            bytes.CopyTo(buffer);
            length = bytes.Length;
        }
    }

    /// <summary>The worker: writes a batch in order, then lets the lock go. Made once per store, so a batch allocates nothing here.</summary>
    private sealed class BehindWorker : IThreadPoolWorkItem
    {
        private SaveStore? store;
        private FileStream? heldLock;

        public List<BehindWrite>? Writes { get; set; }

        public ManualResetEventSlim Done { get; } = new(true);

        public void Start(SaveStore owner, List<BehindWrite> writes, FileStream held)
        {
            (store, Writes, heldLock) = (owner, writes, held);
            Done.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                foreach (var write in Writes!)
                {
                    try
                    {
                        write.Failure = store!.WriteFile(write.Path, write.Bytes);
                    }
                    catch (Exception e)
                    {
                        // Whatever went wrong is said as a failed save on the main thread, never lost with the worker.
                        write.Failure = e.Message;
                    }
                }
            }
            finally
            {
                try
                {
                    heldLock?.Dispose();
                }
                finally
                {
                    heldLock = null;
                    // Set whatever happened: the main thread waits on it before it touches the folder again.
                    Done.Set();
                }
            }
        }
    }
}
