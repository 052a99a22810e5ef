/*
 * Wins level 1 headless on a data folder whose Wardrobe.json was staged beforehand, then judges
 * the run by its exit code, its error text and the files left. Staging must come before Win, which
 * runs the program's command line inside the test process. xUnit builds a new instance for each
 * case, so no case sees another's folder.
 */
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Save;

/// <summary>
/// The program with a damaged Wardrobe.json: the win is still saved (exit 0), the damaged file is kept aside once
/// and started afresh, the next run is clean, and a sound choice comes through a played level untouched.
/// </summary>
public sealed class DamagedWardrobeTests : IDisposable
{
    private const string Choice = "{\n  \"hat\": \"top-hat\",\n  \"trail\": \"cloud-trail\"\n}\n";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static (int Exit, string Error) Win(string data) => HeadlessWin.On(data);

    [Theory]
    [InlineData("garbage")]
    [InlineData("not UTF-8")]
    [InlineData("link to a folder")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_damaged_wardrobe_is_set_aside_once_and_the_progress_is_saved(string kind)
    {
        // On Windows the case ends here and counts as passed, not skipped.
        if (OperatingSystem.IsWindows()) return;
        var data = folder.File("data");
        var outside = folder.File("outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        var path = Path.Combine(data, "Wardrobe.json");
        switch (kind)
        {
            case "garbage": File.WriteAllText(path, "{ \"hat\": \"top-h"); break;
            case "not UTF-8": File.WriteAllBytes(path, [0x7B, 0xFF, 0xFE, 0x7D]); break;
            case "link to a folder": Directory.CreateSymbolicLink(path, outside); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(outside, "nothing")); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Takes "pipe". .NET has no call that makes a named pipe, hence mkfifo; a plain
            // blocking open to read one waits until a writer appears.
            default:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
        }

        var first = Win(data);
        var second = Win(data);

        Assert.True(first.Exit == 0, $"exit {first.Exit}\n{first.Error}");
        // Counted after both runs, so a second copy made by the second run would fail here.
        // Entries rather than files are listed because the item set aside may be a folder or a
        // link.
        Assert.Single(Directory.GetFileSystemEntries(data, "Wardrobe.json.corrupt-*"));
        Assert.True(second.Exit == 0, $"exit {second.Exit}\n{second.Error}");
        Assert.DoesNotContain("[warning]", second.Error);
        // Nothing may be written through a link: the dangling one's target must still not exist.
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        // The index counts from zero, so 1 is the second level, unlocked by the win.
        Assert.Contains("\"LAST_UNLOCKED_LEVEL\": 1", File.ReadAllText(Path.Combine(data, "LevelsData.json")));
    }

    [Fact]
    public void A_sound_choice_is_read_and_never_rewritten_by_play()
    {
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Wardrobe.json"), Choice);

        var run = Win(data);

        Assert.True(run.Exit == 0, $"exit {run.Exit}\n{run.Error}");
        Assert.DoesNotContain("[warning]", run.Error);
        Assert.Equal(Choice, File.ReadAllText(Path.Combine(data, "Wardrobe.json")));
    }
}
