/*
 * Places a link, file, pipe or folder where the store wants its own folder or its lock file, then
 * saves twice. The first save has to move the obstacle aside with one warning and still succeed;
 * the second must find things in order and stay quiet. Obstacles that are links point at or into
 * one outside folder, which has to be empty at the end. A link for a folder the player chose is
 * the exception: there the store follows it.
 */
using System.Runtime.InteropServices;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Save;

/// <summary>
/// What stands in place of the game's own folder or of the lock file is set aside once, kept as it was, and the
/// saves go on inside the data folder; nothing is ever written through a link.
/// </summary>
public sealed class SaveStoreStandInTests : IDisposable
{
    /// <summary>
    /// Matches the fixed time of the clock below.
    /// </summary>
    private const string AsideSuffix = ".corrupt-20261223-150000";

    private readonly TempDirectory temp = new();
    private readonly MemoryLogSink sink = new();
    private readonly ManualSystemClock clock = new(new DateTime(2026, 12, 23, 15, 0, 0));

    public void Dispose() => temp.Dispose();

    private string Data => Path.Combine(temp.Path, "data");

    private string Outside => Path.Combine(temp.Path, "outside");

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The outside folder is created for all kinds, so tests can list it whichever one they use.
    /// The dangling link names a file inside it that does not exist, so a write through the link
    /// would show up there. An unknown kind throws, so a mistyped case cannot pass.
    /// </summary>
    private void MakeStandIn(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Directory.CreateDirectory(Outside);
        switch (kind)
        {
            case "link to a folder": Directory.CreateSymbolicLink(path, Outside); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(Outside, "nothing")); break;
            case "file": File.WriteAllText(path, "the player's own file"); break;
            case "pipe": Assert.Equal(0, mkfifo(path, Convert.ToInt32("644", 8))); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: throw new ArgumentException(kind);
        }
    }

    [LinuxTheory]
    [InlineData("link to a folder")]
    [InlineData("dangling link")]
    [InlineData("file")]
    [InlineData("pipe")]
    public void A_stand_in_for_the_games_own_folder_is_set_aside_and_the_save_lands_in_a_real_folder(string kind)
    {
        var replays = Path.Combine(Data, "replays");
        MakeStandIn(replays, kind);
        // OwnsFolder is what permits moving the entry at this path aside; stores without it accept
        // a link as their folder.
        var store = new SaveStore(replays, new Log(sink), clock) { OwnsFolder = true };

        store.Save("level-01", "replay", 1);

        Assert.Null(store.UnsavedReason);
        Assert.True(GuardedFileIsFolder(replays));
        Assert.Equal(1, new SaveStore(replays, new Log(sink), clock).Load("level-01", "replay", 0));
        // The second half covers the dangling link, which has no target whose existence could be
        // checked.
        Assert.True(Path.Exists(replays + AsideSuffix) || new FileInfo(replays + AsideSuffix).LinkTarget is not null);
        Assert.Contains(replays + AsideSuffix, Assert.Single(sink.Entries).Message);
        Assert.Empty(Directory.GetFileSystemEntries(Outside));

        // Repaired once: later saves say nothing more.
        store.Save("level-01", "replay", 2);
        Assert.Single(sink.Entries);
    }

    [LinuxFact]
    public void A_folder_the_player_chose_may_be_a_link()
    {
        Directory.CreateDirectory(Outside);
        Directory.CreateDirectory(temp.Path);
        var chosen = Path.Combine(temp.Path, "chosen");
        Directory.CreateSymbolicLink(chosen, Outside);

        // OwnsFolder is not set, so the save goes through the link and lands in the outside folder
        // without a warning.
        new SaveStore(chosen, new Log(sink), clock).Save("LevelsData", "stars", 1);

        Assert.True(File.Exists(Path.Combine(Outside, "LevelsData.json")));
        Assert.Empty(sink.Entries);
    }

    [LinuxTheory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("dangling link")]
    [InlineData("link to a folder")]
    public void A_lock_file_that_can_never_be_locked_is_set_aside_once_and_saves_go_on(string kind)
    {
        var lockPath = Path.Combine(Data, SaveStore.LockFileName);
        MakeStandIn(lockPath, kind);

        var store = new SaveStore(Data, new Log(sink), clock);
        store.Save("LevelsData", "stars", 3);
        // The first save replaces the obstacle and this one uses the new lock file. A repair at
        // each save would log a second warning.
        store.Save("LevelsData", "stars", 2);

        Assert.Null(store.UnsavedReason);
        Assert.Equal(2, new SaveStore(Data, new Log(sink), clock).Load("LevelsData", "stars", 0));
        Assert.Contains(lockPath + AsideSuffix, Assert.Single(sink.Entries).Message);
        // The lock is now a real file: File.Exists is false for a folder, and the second check
        // rules out a link.
        Assert.True(File.Exists(lockPath) && new FileInfo(lockPath).LinkTarget is null);
        Assert.Empty(Directory.GetFileSystemEntries(Outside));
    }

    /// <summary>
    /// Exists is also true for a link that leads to a folder, so the link target has to be null as
    /// well.
    /// </summary>
    private static bool GuardedFileIsFolder(string path) => new DirectoryInfo(path) is { Exists: true, LinkTarget: null };
}
