/*
 * Follows the progress of the levels (the last unlocked level and the stars of each) from memory
 * to the file and back. The tests either change game.Progress and let the game save, or put a file
 * in the folder before Boot and see what the game makes of it. Boot reads the file, repairing or
 * replacing what does not fit the catalogue; pausing and quitting write it. The static
 * Data.playerData holds the progress in memory, and two tests check that it outlives a return to
 * the menu and the deletion of the files.
 */
using System.Text.Json;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Save;

public sealed class SaveDataTests
{
    private const string LevelsFile = LevelsPlayerData.SaveKeys.FILE_PATH;
    private const string LastUnlockedKey = LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY;
    private const string LevelsKey = LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY;

    /// <summary>
    /// Writes files as the game itself would, so that a test can prepare stored progress before
    /// Boot.
    /// </summary>
    private static SaveStore StoreOn(string folder) => new(folder, Log.Silent(), new ManualSystemClock(GameFixture.StartDate));

    /// <summary>
    /// Turns the records into tuples, which compare by value, so a whole list can be checked in one
    /// line.
    /// </summary>
    private static List<(int LevelID, int Stars)> Records(LevelsPlayerData progress) =>
        progress.levels.Select(l => (l.levelID, l.stars)).ToList();

    [Fact]
    public void A_fresh_install_has_level_0_unlocked_and_an_empty_record_per_level_and_writes_nothing()
    {
        using var game = new GameFixture(levels: 4);
        game.Boot();
        game.Host.RunSeconds(2f);

        Assert.Same(game.GameData, Data.GameData);
        Assert.Equal(0, game.Progress.lastUnlockedLevelIndex);
        Assert.Equal([(0, 0), (1, 0), (2, 0), (3, 0)], Records(game.Progress));
        // Booting and two seconds of running must leave the folder empty: defaults are not stored
        // until something asks for a save.
        Assert.Empty(Directory.EnumerateFileSystemEntries(game.Folder));
    }

    [Fact]
    public void Progress_is_written_on_pause_and_on_quit_but_not_on_resume()
    {
        using var game = new GameFixture();
        game.Boot();
        game.Progress.lastUnlockedLevelIndex = 1;

        game.Runtime.SetApplicationPaused(true);
        Assert.Equal(1, game.Saved(LevelsFile, LastUnlockedKey, -1));

        // Memory now says 2 while the file says 1. A write on resume would show as 2 in the check
        // after the ten frames; only the quit may bring the file up to date.
        game.Progress.lastUnlockedLevelIndex = 2;
        game.Progress.levels[1].stars = 3;
        game.Runtime.SetApplicationPaused(false);
        game.Host.RunFrames(10);
        Assert.Equal(1, game.Saved(LevelsFile, LastUnlockedKey, -1));

        game.Runtime.Quit();
        Assert.Equal(2, game.Saved(LevelsFile, LastUnlockedKey, -1));
        Assert.Equal(3, game.Saved<List<LevelPlayerData>>(LevelsFile, LevelsKey, [])[1].stars);
    }

    [Fact]
    public void Progress_written_by_one_run_is_read_back_by_the_next()
    {
        using var folder = new TempFolder();
        // The first game is closed before the second boots, so the progress has to come from the
        // file.
        using (var first = new GameFixture(folder.Path))
        {
            first.Boot();
            first.Progress.lastUnlockedLevelIndex = 2;
            first.Progress.levels[0].stars = 3;
            first.Progress.levels[1].stars = 1;
            first.Runtime.SetApplicationPaused(true);
        }

        using var second = new GameFixture(folder.Path);
        second.Boot();

        Assert.Equal(2, second.Progress.lastUnlockedLevelIndex);
        // The third level was never given stars, yet it has its record with 0.
        Assert.Equal([(0, 3), (1, 1), (2, 0)], Records(second.Progress));
    }

    /// <summary>
    /// With a catalogue of three, one stored record gives stars 2, 0, 0: the stored one is kept and
    /// two empty ones are added. Five stored records all stay, so progress on levels beyond the
    /// catalogue is not thrown away.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(5, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 3)]
    public void A_stored_list_shorter_than_the_catalogue_is_padded_and_a_longer_one_kept(int stored, int expectedCount)
    {
        using var game = new GameFixture(levels: 3);
        var records = Enumerable.Range(0, stored).Select(i => new LevelPlayerData(i, stars: 2)).ToList();
        StoreOn(game.Folder).Save(LevelsFile, LevelsKey, records);

        game.Boot();

        var expected = Enumerable.Range(0, expectedCount).Select(i => (i, i < stored ? 2 : 0)).ToList();
        Assert.Equal(expected, Records(game.Progress));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void A_stored_unlock_outside_the_catalogue_is_clamped_into_it(int stored, int expected)
    {
        using var game = new GameFixture(levels: 3);
        // Only the unlock is stored, without a list of levels. Three levels allow indexes 0 to 2,
        // so -3 becomes 0 and 7 becomes 2.
        StoreOn(game.Folder).Save(LevelsFile, LastUnlockedKey, stored);

        game.Boot();

        Assert.Equal(expected, game.Progress.lastUnlockedLevelIndex);
    }

    /// <summary>
    /// The first three rows are not a JSON object at all. The others are, but hold the wrong kinds
    /// of value: text or a fraction for a whole number, or 99999999999, which is more than an int
    /// can hold.
    /// </summary>
    [Theory]
    [InlineData("{ \"LAST_UNLOCKED_LEVEL\": 2, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001 not json at all")]
    [InlineData("{ \"LAST_UNLOCKED_LEVEL\": \"two\", \"LEVELS_DATA\": 5 }")]
    [InlineData("{ \"LAST_UNLOCKED_LEVEL\": 2.5, \"LEVELS_DATA\": [ { \"levelID\": \"x\", \"stars\": 1 } ] }")]
    [InlineData("{ \"LAST_UNLOCKED_LEVEL\": 99999999999, \"LEVELS_DATA\": { \"levelID\": 0 } }")]
    public void An_unreadable_levels_file_gives_defaults_is_kept_aside_and_warns_once(string contents)
    {
        using var game = new GameFixture(levels: 3);
        var bytes = System.Text.Encoding.UTF8.GetBytes(contents);
        Directory.CreateDirectory(game.Folder);
        File.WriteAllBytes(game.SaveFile(LevelsFile), bytes);

        game.Boot();
        // A second of running gives a repeated warning the chance to appear before the warnings
        // are counted.
        game.Host.RunSeconds(1f);

        Assert.Equal(0, game.Progress.lastUnlockedLevelIndex);
        Assert.Equal([(0, 0), (1, 0), (2, 0)], Records(game.Progress));
        // The suffix is the time on the fixture's clock, which is why the exact name can be
        // expected here.
        var aside = game.SaveFile(LevelsFile) + ".corrupt-20250314-093000";
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // One warning for the file, even in the rows where both of its keys are bad.
        Assert.Single(game.Warnings);

        // The game must be able to save again after the damage. The new file is sound and has a
        // record for each of the three levels, and the copy kept aside is left as it was.
        game.Progress.lastUnlockedLevelIndex = 1;
        game.Runtime.SetApplicationPaused(true);
        using var written = JsonDocument.Parse(File.ReadAllBytes(game.SaveFile(LevelsFile)));
        Assert.Equal(1, written.RootElement.GetProperty(LastUnlockedKey).GetInt32());
        Assert.Equal(3, written.RootElement.GetProperty(LevelsKey).GetArrayLength());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_Data_in_a_later_scene_removes_itself_and_leaves_the_first_ones_progress()
    {
        using var game = new GameFixture();
        game.Boot();
        var first = game.Runtime.FindFirst<Data>()!;
        var progress = Data.playerData;
        // Changed after Boot and only in memory, so a second Data that loaded its own progress
        // would be noticed.
        game.Progress.lastUnlockedLevelIndex = 2;
        game.Progress.levels[0].stars = 3;

        game.PlayLevel(0);
        game.Flow.LoadMenu(0);
        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == GameFixture.MenuSceneIndex, "the menu");
        // One more frame lets the Data that came with the reloaded menu remove itself.
        game.Host.RunFrame();

        Assert.Same(first, Assert.Single(game.Runtime.FindAll<Data>()));
        Assert.Same(progress, Data.playerData);
        Assert.Equal(2, game.Progress.lastUnlockedLevelIndex);
        Assert.Equal(3, game.Progress.levels[0].stars);
    }

    [Fact]
    public void DeleteData_removes_both_files_raises_its_event_and_keeps_the_progress_in_memory()
    {
        using var game = new GameFixture();
        game.Boot();
        game.Progress.lastUnlockedLevelIndex = 1;
        // The pause writes both files, and the two checks below make sure there is something to
        // delete.
        game.Runtime.SetApplicationPaused(true);
        Assert.True(File.Exists(game.SaveFile(LevelsFile)));
        Assert.True(File.Exists(game.SaveFile(ActivityPlayerData.SaveKeys.FILE_PATH)));
        var raised = 0;
        Data.DeleteDataEvent += () => raised++;

        game.Runtime.FindFirst<Data>()!.DeleteData();

        Assert.Equal(1, raised);
        Assert.False(File.Exists(game.SaveFile(LevelsFile)));
        Assert.False(File.Exists(game.SaveFile(ActivityPlayerData.SaveKeys.FILE_PATH)));
        // The unlock is still 1 in memory, while the file yields only the fallback of -1. A later
        // save could therefore write the old progress back.
        Assert.Equal(1, game.Progress.lastUnlockedLevelIndex);
        Assert.Equal(-1, game.Saved(LevelsFile, LastUnlockedKey, -1));
    }
}
