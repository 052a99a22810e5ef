/*
 * Puts things other than a plain save file where the store or the log expects its own, then checks
 * three things: the call returns, the odd entry survives, and what it points to is unchanged.
 * Loads that could block run under a time limit. Further tests cover leftover temporary files, two
 * stores taking turns on one folder, and a lock held by somebody else. The clock stands still, so
 * the name of a file set aside is known beforehand, and all stores log to one sink, so warnings
 * can be counted across them.
 */
using System.Runtime.InteropServices;
using System.Text;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Save;

/// <summary>What stands in place of a save file is never followed, never waited on and never lost.</summary>
public sealed class SaveStoreHostileFileTests : IDisposable
{
    private const string Levels = "LevelsData";
    /// <summary>
    /// Built from the clock's fixed time, 2026-12-23 15:00:00; the two must be changed together.
    /// </summary>
    private const string AsideSuffix = ".corrupt-20261223-150000";

    private readonly TempDirectory temp = new();
    private readonly MemoryLogSink sink = new();
    private readonly ManualSystemClock clock = new(new DateTime(2026, 12, 23, 15, 0, 0));

    public void Dispose() => temp.Dispose();

    private string Folder => temp.Path;

    private SaveStore NewStore() => new(Folder, new Log(sink), clock);

    private string LevelsPath => Path.Combine(Folder, Levels + SaveStore.Extension);

    /// <summary>
    /// Makes a named pipe in the file system. It returns 0 on success, which the callers assert, so
    /// a failed setup is not taken for a result of the store.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>Runs <paramref name="action"/> and fails instead of hanging the test run.</summary>
    private static void WithinSeconds(int seconds, Action action)
    {
        // The action needs its own thread because opening a pipe that has no writer can block for
        // good. On a timeout the task is left running; an exception inside it comes out of Wait
        // and fails the test.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the store blocked");
    }

    [LinuxTheory]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to a good save elsewhere")]
    [InlineData("dangling link")]
    [InlineData("link to a folder elsewhere")]
    [InlineData("directory")]
    [InlineData("larger than the limit")]
    public void Anything_but_a_regular_file_is_kept_aside_as_it_is_and_the_next_save_writes_a_regular_file(string kind)
    {
        var outside = Path.Combine(Folder, "outside", "elsewhere.json");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllText(outside, """{ "stars": 3 }""");
        switch (kind)
        {
            case "named pipe":
                // C# has no octal literals, so the mode is parsed: "644" in base 8 is 420, read
                // and write for the owner and read for others.
                Assert.Equal(0, mkfifo(LevelsPath, Convert.ToInt32("644", 8)));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(LevelsPath, "/dev/zero");
                break;
            case "link to a good save elsewhere":
                File.CreateSymbolicLink(LevelsPath, outside);
                break;
            case "dangling link":
                File.CreateSymbolicLink(LevelsPath, Path.Combine(Folder, "outside", "nothing.json"));
                break;
            case "link to a folder elsewhere":
                File.CreateSymbolicLink(LevelsPath, Path.GetDirectoryName(outside)!);
                break;
            case "directory":
                Directory.CreateDirectory(Path.Combine(LevelsPath, "inside"));
                break;
            default:
                // The padding alone is MaxFileBytes long, so the whole is over the limit by the
                // few characters around it. It is valid JSON, so only its size can be the reason
                // to refuse it.
                File.WriteAllText(LevelsPath, "{ \"pad\": \"" + new string('x', SaveStore.MaxFileBytes) + "\" }");
                break;
        }

        var store = NewStore();
        // The default of -1 tells the outcomes apart: following the link to the good save would
        // give 3.
        WithinSeconds(10, () => Assert.Equal(-1, store.Load(Levels, "stars", -1)));

        var aside = LevelsPath + AsideSuffix;
        var warning = Assert.Single(sink.Entries);
        Assert.Contains(aside, warning.Message);
        // LinkTarget is read from the link itself, so this shows that the link was moved as a
        // link, and it works for the dangling one too.
        if (kind.Contains("link", StringComparison.Ordinal))
        {
            Assert.NotNull(new FileInfo(aside).LinkTarget);
        }
        else
        {
            Assert.True(Path.Exists(aside));
        }

        store.Save(Levels, "stars", 1);
        Assert.Null(store.UnsavedReason);
        // No link target means the save made a new file here and did not write through a link.
        Assert.Null(new FileInfo(LevelsPath).LinkTarget);
        Assert.Equal(1, NewStore().Load(Levels, "stars", 0));
        // What a link pointed to is untouched.
        Assert.Equal("""{ "stars": 3 }""", File.ReadAllText(outside));
        // Writing through the dangling link would have created this file.
        Assert.False(File.Exists(Path.Combine(Folder, "outside", "nothing.json")));
    }

    [LinuxFact]
    public void Leftover_temporary_files_of_interrupted_saves_go_at_the_next_start_and_nothing_else_does()
    {
        // These have the full shape of a temporary name: save file, eight characters, three
        // characters, .tmp. The others each break it once: no save name, no random parts, upper
        // case, or something after .tmp.
        string[] ours = ["LevelsData.json.ab12cd34.x9z.tmp", "ActivityData.json.00000000.aaa.tmp"];
        string[] others = ["notes.tmp", "LevelsData.json.tmp", "LevelsData.json.AB12CD34.X9Z.tmp", "LevelsData.json.ab12cd34.x9z.tmp.bak"];
        foreach (var name in ours.Concat(others)) File.WriteAllText(Path.Combine(Folder, name), "half a save");
        var sub = Path.Combine(Folder, "sub");
        Directory.CreateDirectory(sub);
        File.WriteAllText(Path.Combine(sub, ours[0]), "not in the data folder");
        var target = Path.Combine(sub, "target.txt");
        File.WriteAllText(target, "outside");
        // This link and the pipe below have fitting names but are not regular files, so they must
        // stay. The name alone does not decide what is removed.
        File.CreateSymbolicLink(Path.Combine(Folder, "Settings.json.ab12cd34.lnk.tmp"), target);
        Assert.Equal(0, mkfifo(Path.Combine(Folder, "Settings.json.ab12cd34.fif.tmp"), Convert.ToInt32("644", 8)));

        WithinSeconds(10, () => NewStore().Load(Levels, "stars", 0));

        var left = Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).ToHashSet();
        Assert.All(ours, name => Assert.DoesNotContain(name, left));
        Assert.All(others, name => Assert.Contains(name, left));
        Assert.Contains("Settings.json.ab12cd34.lnk.tmp", left);
        Assert.Contains("Settings.json.ab12cd34.fif.tmp", left);
        Assert.True(File.Exists(Path.Combine(sub, ours[0])));
        Assert.Equal("outside", File.ReadAllText(target));
    }

    [Fact]
    public void Two_stores_on_one_folder_updating_alternately_lose_nothing()
    {
        var first = NewStore();
        var second = NewStore();
        // Both stores read before either writes, so both start out remembering no count.
        first.Load(Levels, "games", 0);
        second.Load(Levels, "games", 0);

        for (var round = 0; round < 5; round++)
        {
            foreach (var store in new[] { first, second })
            {
                // The load inside the update must see the other store's last write. Five rounds of
                // two stores give 10; if each counted on from its own memory, the file would end
                // at 5.
                Assert.True(store.Update(Levels, () => store.Save(Levels, "games", store.Load(Levels, "games", 0) + 1)));
            }
        }

        Assert.Equal(10, NewStore().Load(Levels, "games", 0));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_save_waits_for_the_lock_another_process_holds_and_gives_up_with_a_reason()
    {
        var store = NewStore();
        store.Save(Levels, "stars", 1);
        // FileMode.Open needs the lock file to exist, which the save before made sure of.
        // FileShare.None then holds it against the store, as another process would.
        using (var held = new FileStream(Path.Combine(Folder, SaveStore.LockFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.False(store.Update(Levels, () => store.Save(Levels, "stars", 2)));
            Assert.Contains("another instance", store.UnsavedReason);
        }

        // The same store recovers once the lock is free: the reason is cleared and 3 is written.
        Assert.True(store.Update(Levels, () => store.Save(Levels, "stars", 3)));
        Assert.Null(store.UnsavedReason);
        Assert.Equal(3, NewStore().Load(Levels, "stars", 0));
    }

    [Fact]
    public void The_log_is_never_written_through_a_link_in_its_place()
    {
        var target = Path.Combine(Folder, "target.txt");
        File.WriteAllText(target, "someone else's\n");
        var logPath = Path.Combine(Folder, "flingfolk.log");
        File.CreateSymbolicLink(logPath, target);

        using (var sink = new FileLogSink(logPath, clock))
        {
            // Writing to a sink that could not open its file must not throw; the line is dropped,
            // and OpenFailure says why.
            sink.Write(LogLevel.Info, "hello");
            Assert.False(sink.IsOpen);
            Assert.NotNull(sink.OpenFailure);
        }

        Assert.Equal("someone else's\n", File.ReadAllText(target));
        // Deletes the link, not its target, so the second sink finds the path free and creates a
        // log of its own.
        File.Delete(logPath);
        using (var sink = new FileLogSink(logPath, clock))
        {
            sink.Write(LogLevel.Info, "hello");
            Assert.True(sink.IsOpen);
        }

        Assert.EndsWith("[info] hello\n", File.ReadAllText(logPath), StringComparison.Ordinal);
        // Checked again after the second sink has written, so that its line cannot have reached
        // the old target either.
        Assert.Equal(Encoding.UTF8.GetByteCount("someone else's\n"), new FileInfo(target).Length);
    }
}
