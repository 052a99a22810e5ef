/*
 * Checks what reaches the disk against what the store holds in memory. A save is followed by a
 * change to the saved object, by a write that fails, or by a write from a second store, and the
 * result is read back through a fresh store that has only the file to go by. The last tests turn
 * on WritesBehind and expect the same files, errors and kept values as with writes made in place.
 * Failures are made by replacing OpenTemp, which opens the temporary file of a write.
 */
using System.Text;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Save;

/// <summary>
/// A save encodes its value straight into the file and keeps it there as written: the file must read as the same
/// JSON as always, a value changed after its save must not leak into a later write, and a failed write must keep
/// the value as it was saved.
/// </summary>
public sealed class SaveStoreEncodingTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly MemoryLogSink sink = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each call gives a store that has read nothing yet, so loading through a new one shows what
    /// is on disk.
    /// </summary>
    private SaveStore NewStore() => new(temp.Path, new Log(sink), new ManualSystemClock(new DateTime(2027, 1, 2, 14, 0, 0)));

    [Fact]
    public void The_file_keeps_its_layout_its_key_order_and_keys_it_does_not_know()
    {
        // The old file is compact and has a key that is never saved here. It must come back
        // indented, with "unknown" still first and "stars" replaced in its place, while new keys
        // follow in the order of their saves.
        File.WriteAllText(Path.Combine(temp.Path, "Levels.json"), "{\"unknown\": {\"kept\": [1, 2]}, \"stars\": 0}\n");
        var store = NewStore();
        store.Save("Levels", "stars", 3);
        store.Save("Levels", "levels", new List<LevelPlayerData> { new() { levelID = 0, stars = 2 } });
        // JSON has no number for NaN, so it is written as a string. The float 0.1 must stay 0.1
        // and not show the digits it would gain if widened to a double.
        store.Save("Levels", "odd", new[] { float.NaN, 0.1f });
        store.Save("Levels", "name", "Zoë \"the\" <flinger>");

        const string expected = """
            {
              "unknown": {
                "kept": [
                  1,
                  2
                ]
              },
              "stars": 3,
              "levels": [
                {
                  "levelID": 0,
                  "stars": 2
                }
              ],
              "odd": [
                "NaN",
                0.1
              ],
              "name": "Zoë \"the\" <flinger>"
            }

            """;
        // The literal takes its line endings from the source file, so they are made \n before
        // comparing. The blank line at its end stands for the file's final newline.
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(store.PathOf("Levels"), Encoding.UTF8));
    }

    [Fact]
    public void A_value_changed_after_its_save_stays_as_saved_in_later_writes_and_loads()
    {
        var store = NewStore();
        var levels = new List<LevelPlayerData> { new() { levelID = 0, stars = 1 } };
        store.Save("Levels", "levels", levels);
        // Saving "unlocked" next writes the whole file again. A store that had kept a reference to
        // the list would then write 3 stars instead of 1.
        levels[0].stars = 3;
        store.Save("Levels", "unlocked", 4);

        Assert.Equal(1, NewStore().Load<List<LevelPlayerData>>("Levels", "levels")![0].stars);
        Assert.Equal(1, store.Load<List<LevelPlayerData>>("Levels", "levels")![0].stars);
        Assert.Equal(4, store.Load("Levels", "unlocked", 0));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_as_saved_for_the_next_write()
    {
        var store = NewStore();
        store.Save("Levels", "unlocked", 1);
        // From here a write fails as soon as it opens its temporary file, so "levels" exists only
        // in the store's memory.
        store.OpenTemp = _ => throw new IOException("No space left on device");
        var levels = new List<LevelPlayerData> { new() { levelID = 0, stars = 2 } };
        store.Save("Levels", "levels", levels);
        Assert.NotNull(store.UnsavedReason);
        levels[0].stars = 0;

        store.OpenTemp = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        // Only "unlocked" is saved now, yet the file must also receive "levels" with the 2 stars
        // it had when saved, not the 0 set since.
        store.Save("Levels", "unlocked", 2);
        Assert.Null(store.UnsavedReason);
        var reader = NewStore();
        Assert.Equal(2, reader.Load<List<LevelPlayerData>>("Levels", "levels")![0].stars);
        Assert.Equal(2, reader.Load("Levels", "unlocked", 0));
    }

    [Fact]
    public void An_update_tells_whether_another_store_wrote_the_file_since()
    {
        var mine = NewStore();
        mine.Save("Levels", "unlocked", 1);
        // Asks from inside an update, where the answer has a meaning. The flag starts false, so an
        // update that never ran its action would also read as changed.
        static bool Unchanged(SaveStore store, string file)
        {
            var seen = false;
            store.Update(file, () => seen = store.UnchangedOnDisk(file));
            return seen;
        }

        Assert.True(Unchanged(mine, "Levels"));
        // Outside an update the answer is false, even though nobody else has written the file.
        Assert.False(mine.UnchangedOnDisk("Levels"));
        var theirs = NewStore();
        theirs.Save("Levels", "unlocked", 5);
        Assert.False(Unchanged(mine, "Levels"));
        // The update that noticed the other write also took it in: 5 is loaded, not the 1 this
        // store saved itself.
        Assert.Equal(5, mine.Load("Levels", "unlocked", 0));

        // Missing when first read and still missing: nothing of anyone's to merge; written by another since: there is.
        var fresh = NewStore();
        // This read matters: it lets the store remember that there was no file, which the next
        // check is compared with.
        Assert.Equal(0, fresh.Load("Fresh", "x", 0));
        Assert.True(Unchanged(fresh, "Fresh"));
        NewStore().Save("Fresh", "x", 1);
        Assert.False(Unchanged(fresh, "Fresh"));
    }

    [Fact]
    public void Files_written_behind_the_frame_are_the_files_written_in_place_and_the_lock_waits_for_them()
    {
        var inPlace = new SaveStore(Path.Combine(temp.Path, "in-place"), new Log(sink), new ManualSystemClock(DateTime.UnixEpoch));
        var behind = new SaveStore(Path.Combine(temp.Path, "behind"), new Log(sink), new ManualSystemClock(DateTime.UnixEpoch)) { WritesBehind = true };
        foreach (var store in new[] { inPlace, behind })
        {
            store.Save("Levels", "unlocked", 1);
            store.WriteBehind(() =>
            {
                // The update nests a save, and "best" is saved twice in one batch, so the last
                // list, [5], is the one that must end up in the file.
                store.Update("Levels", () => store.Save("Levels", "unlocked", 2));
                store.Save("Records", "best", new List<int> { 3, 4 });
                store.Save("Records", "best", new List<int> { 5 });
            });
            // Another instance on the same folder waits for the worker's files, as it waits for any save's lock.
            var other = new SaveStore(store.Folder, new Log(sink), new ManualSystemClock(DateTime.UnixEpoch));
            // The action runs once the lock is held, so it must see the worker's 2 and not the 1
            // saved before.
            other.Update("Levels", () => Assert.Equal(2, other.Load("Levels", "unlocked", 0)));
            Assert.Null(store.UnsavedReason);
        }

        // Bytes are compared, not values, so a difference in layout or key order between the two
        // ways of writing fails too.
        foreach (var file in new[] { "Levels", "Records" })
            Assert.Equal(File.ReadAllBytes(inPlace.PathOf(file)), File.ReadAllBytes(behind.PathOf(file)));
        Assert.Empty(Directory.GetFiles(behind.Folder, "*.tmp"));
    }

    [Fact]
    public void A_write_behind_the_frame_that_fails_is_reported_and_its_value_kept_for_the_next_write()
    {
        var store = new SaveStore(temp.Path, new Log(sink), new ManualSystemClock(DateTime.UnixEpoch)) { WritesBehind = true };
        store.Save("Levels", "unlocked", 1);
        store.OpenTemp = _ => throw new IOException("No space left on device");
        store.WriteBehind(() => store.Save("Levels", "unlocked", 2));

        // The test does not wait by itself: the worker's failure has to show by the time the
        // reason is read.
        Assert.Contains("No space left on device", store.UnsavedReason);
        Assert.True(store.IsUnsaved("Levels"));
        Assert.Contains(sink.Entries, entry => entry.Message.Contains("Save failed", StringComparison.Ordinal));
        Assert.Equal(2, store.Load("Levels", "unlocked", 0));
        // Memory and disk now differ: the store answers 2, while a fresh one still reads the 1 of
        // the last good write.
        Assert.Equal(1, NewStore().Load("Levels", "unlocked", 0));

        store.OpenTemp = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        // Saving an unrelated key is enough to bring the kept 2 to disk and clear the unsaved
        // mark.
        store.Save("Levels", "other", 0);
        Assert.False(store.IsUnsaved("Levels"));
        Assert.Equal(2, NewStore().Load("Levels", "unlocked", 0));
    }
}
