/*
 * Saves and loads the wardrobe choice through real files in a temporary folder, checking both the
 * values returned and what is left on disk. Each test opens the file through Open, which pairs a
 * new WardrobeFile with its own log sink, so a second Open plays the part of a later game start.
 * The damage cases write the bytes first, load twice and then save, because the second load shows
 * whether the first one repaired the file. The last tests put a symbolic link and an unusable
 * folder in the way.
 */
using System.Text;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Tests.Wardrobe;

/// <summary>
/// Wardrobe.json: the choice read back as saved; a damaged, linked or huge file gives the plain look with one
/// warning, is kept aside, and never touches the progress beside it.
/// </summary>
public sealed class WardrobeFileTests
{
    /// <summary>
    /// Compared later as a whole string, so even a rewrite that changed only the spacing of the
    /// progress file would fail the test.
    /// </summary>
    private const string Progress = "{\n  \"LAST_UNLOCKED_LEVEL\": 3,\n  \"LEVELS_DATA\": [ { \"levelID\": 0, \"stars\": 3 } ]\n}\n";

    /// <summary>
    /// The sink belongs to this one instance, so entries logged by an earlier Open are not counted
    /// again. The clock is fixed, so nothing here depends on the time of the run.
    /// </summary>
    private static (WardrobeFile File, MemoryLogSink Sink) Open(string folder)
    {
        var sink = new MemoryLogSink();
        return (new WardrobeFile(folder, new Log(sink), new ManualSystemClock(new DateTime(2027, 1, 2, 10, 0, 0))), sink);
    }

    /// <summary>
    /// Goes through every kind, so a file that was refused in part but still gave one value would
    /// be caught.
    /// </summary>
    private static void AssertNothingPicked(WardrobeChoice choice)
    {
        foreach (var kind in Enum.GetValues<CosmeticKind>()) Assert.Null(choice[kind]);
    }

    [Fact]
    public void What_is_saved_is_what_a_later_game_loads_and_an_unknown_id_is_kept_for_content_that_brings_it_back()
    {
        using var folder = new TempFolder();
        var saved = new WardrobeChoice { [CosmeticKind.Hat] = "top-hat", [CosmeticKind.Trail] = "retired-trail" };

        Assert.True(Open(folder.Path).File.Save(saved));
        var (file, sink) = Open(folder.Path);
        var loaded = file.Load();

        Assert.Equal(("top-hat", null, null, "retired-trail"),
            (loaded[CosmeticKind.Hat], loaded[CosmeticKind.Hair], loaded[CosmeticKind.Trousers], loaded[CosmeticKind.Trail]));
        // The id that no cosmetic is expected to have must load without a warning; it is not
        // damage.
        Assert.Empty(sink.Entries);
        Assert.Equal(folder.File("Wardrobe.json"), file.Path);
    }

    /// <summary>
    /// The oversized case is well-formed JSON with a usable hat, and its padding alone is 1,048,586
    /// characters, just over 1 MiB. Only its size can be the reason for refusing it.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("hat = top") },
        { "cut short", Encoding.UTF8.GetBytes("{ \"hat\": \"top-h") },
        { "not an object", Encoding.UTF8.GetBytes("[\"top-hat\"]") },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "values of the wrong kind", Encoding.UTF8.GetBytes("{ \"hat\": 3, \"hair\": [], \"trail\": { } }") },
        { "larger than a save file may be", Encoding.UTF8.GetBytes("{ \"hat\": \"top-hat\", \"pad\": \"" + new string('x', (1 << 20) + 10) + "\" }") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_damaged_file_gives_the_plain_look_with_one_warning_is_kept_aside_and_leaves_the_progress_alone(string what, byte[] bytes)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("Wardrobe.json"), bytes);
        File.WriteAllText(folder.File("LevelsData.json"), Progress);
        var (file, sink) = Open(folder.Path);

        AssertNothingPicked(file.Load());

        Assert.True(sink.Entries.Count(e => e.Level == LogLevel.Warning) == 1, $"{what}: {string.Join(" | ", sink.Entries)}");
        // The copy must hold the damaged bytes exactly, and Single requires that there is just one
        // copy.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "Wardrobe.json.corrupt-*"))));
        // Written back repaired: later starts warn no more and keep no more copies.
        var (again, later) = Open(folder.Path);
        AssertNothingPicked(again.Load());
        Assert.Empty(later.Entries);
        // Still one copy after the second load: a file left unrepaired would have been set aside
        // again.
        Assert.Single(Directory.GetFiles(folder.Path, "Wardrobe.json.corrupt-*"));
        Assert.Equal(Progress, File.ReadAllText(folder.File("LevelsData.json")));
        // And a choice made after it is kept.
        Assert.True(again.Save(new WardrobeChoice { [CosmeticKind.Hair] = "ginger-hair" }));
        Assert.Equal("ginger-hair", Open(folder.Path).File.Load()[CosmeticKind.Hair]);
    }

    [Fact]
    public void A_link_in_place_of_the_file_is_not_followed_and_its_target_is_left_alone()
    {
        using var folder = new TempFolder();
        var target = folder.File("elsewhere.json");
        File.WriteAllText(target, "{ \"hat\": \"crown\" }");
        File.CreateSymbolicLink(folder.File("Wardrobe.json"), target);
        var (file, sink) = Open(folder.Path);

        AssertNothingPicked(file.Load());
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        // A save that wrote through the link would change the target, so the link itself has to
        // give way to a regular file; the two assertions below check both halves.
        Assert.True(file.Save(new WardrobeChoice { [CosmeticKind.Hat] = "top-hat" }));

        Assert.Equal("{ \"hat\": \"crown\" }", File.ReadAllText(target));
        Assert.Null(new FileInfo(folder.File("Wardrobe.json")).LinkTarget);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_a_warning_and_not_a_crash()
    {
        using var folder = new TempFolder();
        // An ordinary file stands where the folder should be, so nothing can be created beneath
        // it, whatever rights the user running the test has.
        File.WriteAllText(folder.File("data"), "");
        var (file, sink) = Open(folder.File("data"));

        Assert.False(file.Save(new WardrobeChoice { [CosmeticKind.Hat] = "top-hat" }));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning);
    }
}
