/*
 * Damages a data folder in one chosen way, wins the first level in it twice through HeadlessWin,
 * and checks what the runs leave behind. The first run should move the damaged entry to a name
 * with ".corrupt-" in it, say so on standard error and still save the win. The second run shows
 * whether the repair lasted. The three tests cover entries of the wrong kind, a damaged best
 * replay, and damaged records or achievements.
 */
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Save;

/// <summary>
/// A data folder damaged in ways no save can get past on its own is repaired at the first run: the win is saved
/// (exit 0), the next run is clean, and nothing is written outside the data folder.
/// </summary>
public sealed class DamagedDataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static (int Exit, string Error) Win(string data) => HeadlessWin.On(data);

    [Theory]
    [InlineData("replays", "link to a folder")]
    [InlineData("replays", "file")]
    [InlineData("replays", "pipe")]
    [InlineData("replays", "dangling link")]
    [InlineData(".lock", "folder")]
    [InlineData(".lock", "pipe")]
    [InlineData(".lock", "dangling link")]
    [InlineData("replays/.lock", "folder")]
    [InlineData("LevelsData.json", "link to a folder")]
    [InlineData("RecordsData.json", "link to a folder")]
    [InlineData("RecordsData.json", "dangling link")]
    [InlineData("AchievementsData.json", "link to a folder")]
    [InlineData("AchievementsData.json", "pipe")]
    public void A_stand_in_is_set_aside_once_the_win_is_saved_and_nothing_lands_outside(string name, string kind)
    {
        // The links and pipes are made the Unix way, so on Windows the test returns early and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var data = folder.File("data");
        var outside = folder.File("outside");
        Directory.CreateDirectory(outside);
        var path = Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "link to a folder": Directory.CreateSymbolicLink(path, outside); break;
            // The target does not exist. A save that wrote through the link would create it in the
            // outside folder, where the check for emptiness finds it.
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(outside, "nothing")); break;
            case "file": File.WriteAllText(path, "x"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The remaining kind, "pipe".
            default:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
        }

        var first = Win(data);
        var second = Win(data);

        Assert.True(first.Exit == 0, $"exit {first.Exit}\n{first.Error}");
        Assert.Contains(".corrupt-", first.Error);
        Assert.True(second.Exit == 0, $"exit {second.Exit}\n{second.Error}");
        // No warning the second time means the first run left nothing that still needs repair.
        Assert.DoesNotContain("[warning]", second.Error);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.True(File.Exists(Path.Combine(data, "replays", "level-01.json")));
        Assert.Contains("\"LAST_UNLOCKED_LEVEL\": 1", File.ReadAllText(Path.Combine(data, "LevelsData.json")));
    }

    [Theory]
    [InlineData("\"startBacklog\": 0", "\"startBacklog\": \"x\"")]
    [InlineData("\"version\": 1", "\"version\": 9")]
    [InlineData("\"replay\": {", "\"replay\": 7, \"was\": {")]
    public void A_damaged_best_replay_is_kept_aside_once_before_a_new_win_replaces_it(string from, string to)
    {
        var data = folder.File("data");
        // A first win in a clean folder writes the replay that is then damaged.
        Assert.Equal(0, Win(data).Exit);
        var best = Path.Combine(data, "replays", "level-01.json");
        var text = File.ReadAllText(best);
        // Cuts from the key to the next comma or line end and puts the new text there, so the old
        // value need not be the one in the test data: with "startBacklog" any number is replaced
        // by "x". The search for the end begins past the key and its colon.
        var start = text.IndexOf(from.Split(':')[0], StringComparison.Ordinal);
        var end = text.IndexOfAny([',', '\n'], start + from.Split(':')[0].Length + 1);
        var damaged = text[..start] + to + text[end..];
        // The replay's value is an object, which the cut above would split, so this case replaces
        // the opening text instead. The old object then hangs under "was" and the braces still
        // balance.
        if (from.StartsWith("\"replay\"", StringComparison.Ordinal)) damaged = text.Replace(from, to, StringComparison.Ordinal);
        File.WriteAllText(best, damaged);

        var first = Win(data);
        // The same damage is put back over the new replay, so the second win meets text that
        // already has a copy set aside.
        File.WriteAllText(best, damaged);
        var second = Win(data);

        Assert.True(first.Exit == 0 && second.Exit == 0, first.Error + second.Error);
        // One copy after two damaged runs: identical damage is not kept twice.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "level-01.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(kept, first.Error);
        Assert.NotEqual(damaged, File.ReadAllText(best));
    }

    [Theory]
    [InlineData("RecordsData.json", "{ \"LEVEL_RECORDS\": [ { \"levelID\": 0, \"thr")]
    [InlineData("RecordsData.json", "{ \"LEVEL_RECORDS\": [ { \"levelID\": 0, \"characters\": \"many\", \"throws\": -2 } ] }")]
    [InlineData("RecordsData.json", "\u0000\u0001 not json")]
    [InlineData("AchievementsData.json", "{ \"EARNED\": [ null, 7, \"first-win\" ")]
    [InlineData("AchievementsData.json", "[ \"first-win\" ]")]
    public void A_damaged_records_or_achievements_file_is_kept_aside_and_the_win_is_saved_beside_the_progress(string name, string damaged)
    {
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // There is no win beforehand, so the damaged file is all the folder holds when the first
        // run starts.
        File.WriteAllText(Path.Combine(data, name), damaged);

        var first = Win(data);
        var second = Win(data);

        Assert.True(first.Exit == 0, $"exit {first.Exit}\n{first.Error}");
        // Still one copy after the second run, which therefore found nothing more to set aside.
        var kept = Assert.Single(Directory.GetFiles(data, name + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(name, first.Error);
        Assert.True(second.Exit == 0, $"exit {second.Exit}\n{second.Error}");
        Assert.DoesNotContain("[warning]", second.Error);
        Assert.Contains("\"LAST_UNLOCKED_LEVEL\": 1", File.ReadAllText(Path.Combine(data, "LevelsData.json")));
        // The damaged file was moved away whole, so these values come from the new wins: the throw
        // count is 1, not the -2 of one damaged example.
        Assert.Contains("\"throws\": 1", File.ReadAllText(Path.Combine(data, "RecordsData.json")));
        Assert.Contains("\"first-win\"", File.ReadAllText(Path.Combine(data, "AchievementsData.json")));
    }
}
