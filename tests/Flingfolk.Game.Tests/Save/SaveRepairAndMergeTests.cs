/*
 * Tests how stored progress gets into the game and back to disk when the JSON is damaged, holds
 * extreme numbers or has been written by two instances. The repair tests put their data in the
 * fixture's folder before Boot, because that is when it is loaded, then compare the live objects,
 * the log and the files left behind. The merge tests place a second writer on the same folder
 * between one instance's load and its save. What they expect is a merge by kind: the higher stars
 * and unlock win, game counts add up, and the later session date stays.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Save;

/// <summary>Stored progress with odd values is repaired, and two instances of the game on one folder lose nothing.</summary>
public sealed class SaveRepairAndMergeTests
{
    private const string LevelsFile = LevelsPlayerData.SaveKeys.FILE_PATH;
    private const string ActivityFile = ActivityPlayerData.SaveKeys.FILE_PATH;
    private const string GamesKey = ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY;

    /// <summary>
    /// Builds a new store on each call, with its own clock set to the fixture's start date, so a
    /// test can use several as separate writers that share nothing but the folder.
    /// </summary>
    private static SaveStore StoreOn(string folder) => new(folder, Log.Silent(), new ManualSystemClock(GameFixture.StartDate));

    /// <summary>
    /// Position in the array decides the level, not the stored id: levelID 57 with 2 stars at
    /// position 0 comes back as level 0 with 2. Stars are limited to 0 to 3, so 4 gives 3 and -1
    /// gives 0. A record with a field that cannot be read as an int is dropped whole, so levelID
    /// "one" gives 0 even though its 3 stars are readable.
    /// </summary>
    [Theory]
    [InlineData("""{ "levelID": 0, "stars": 4 }""", 3)]
    [InlineData("""{ "levelID": 0, "stars": -1 }""", 0)]
    [InlineData("""{ "levelID": 0, "stars": 2147483647 }""", 3)]
    [InlineData("""{ "levelID": 57, "stars": 2 }""", 2)]
    [InlineData("""{ "levelID": -3, "stars": 1 }""", 1)]
    [InlineData("""{ "levelID": "one", "stars": 3 }""", 0)]
    [InlineData("""{ "stars": 1e99 }""", 0)]
    [InlineData("\"three stars\"", 0)]
    [InlineData("null", 0)]
    public void An_odd_record_is_repaired_or_dropped_alone_and_its_neighbours_survive(string record, int stars)
    {
        using var game = new GameFixture(levels: 3);
        Directory.CreateDirectory(game.Folder);
        // The $$ prefix makes single braces plain JSON text and only the doubled ones a
        // placeholder, so the odd record lands unescaped at position 0 with two good records
        // behind it.
        File.WriteAllText(game.SaveFile(LevelsFile), $$"""
            { "LAST_UNLOCKED_LEVEL": 2, "LEVELS_DATA": [ {{record}}, { "levelID": 1, "stars": 3 }, { "levelID": 2, "stars": 1 } ] }
            """);

        game.Boot();

        Assert.Equal([(0, stars), (1, 3), (2, 1)], game.Progress.levels.Select(l => (l.levelID, l.stars)));
        Assert.Equal(2, game.Progress.lastUnlockedLevelIndex);
    }

    /// <summary>
    /// A null unlock is worked out from the stars: it is one past the last level that has any, so
    /// [2, 1, 0, 0] gives 2. With all four levels starred it stops at the last index, 3, and with
    /// none it is 0. Where one file needs several repairs, they are expected in a single warning,
    /// joined by semicolons.
    /// </summary>
    public static TheoryData<string, string, int, int[], string> SilentRepairs => new()
    {
        // file as stored, the file it is in, unlock after, stars after, words of the one warning
        { """{ "LAST_UNLOCKED_LEVEL": null, "LEVELS_DATA": [ { "levelID": 0, "stars": 2 }, { "levelID": 1, "stars": 1 }, { "levelID": 2, "stars": 0 }, { "levelID": 3, "stars": 0 } ] }""", LevelsFile, 2, [2, 1, 0, 0], "LAST_UNLOCKED_LEVEL was null, so it is 2" },
        { """{ "LAST_UNLOCKED_LEVEL": null, "LEVELS_DATA": [ { "levelID": 0, "stars": 3 }, { "levelID": 1, "stars": 3 }, { "levelID": 2, "stars": 3 }, { "levelID": 3, "stars": 3 } ] }""", LevelsFile, 3, [3, 3, 3, 3], "so it is 3" },
        { """{ "LAST_UNLOCKED_LEVEL": null, "LEVELS_DATA": [ { "levelID": 0, "stars": 0 } ] }""", LevelsFile, 0, [0, 0, 0, 0], "LAST_UNLOCKED_LEVEL was null, so it is 0" },
        { """{ "LAST_UNLOCKED_LEVEL": 2, "LEVELS_DATA": null }""", LevelsFile, 2, [0, 0, 0, 0], "LEVELS_DATA was null" },
        { """{ "LAST_UNLOCKED_LEVEL": 2, "LEVELS_DATA": [] }""", LevelsFile, 2, [0, 0, 0, 0], "LEVELS_DATA held no records" },
        { """{ "LAST_UNLOCKED_LEVEL": 9, "LEVELS_DATA": [ null, { "levelID": 1, "stars": 7 } ] }""", LevelsFile, 3, [0, 3, 0, 0], "LEVELS_DATA[0] was null, so level 1 starts with no stars; LEVELS_DATA[1].stars 7 is not 0 to 3, so it is 3; LAST_UNLOCKED_LEVEL 9 is not 0 to 3, so it is 3" },
        { """{ "NUMBER_OF_GAMES_PLAYED": null, "DAYS_IN_GAME": -1, "CONSECUTIVE_DAYS_IN_GAME": 2 }""", ActivityFile, 0, [0, 0, 0, 0], "NUMBER_OF_GAMES_PLAYED was null, so it starts again from 0; DAYS_IN_GAME -1 is below 0" },
    };

    [Theory]
    [MemberData(nameof(SilentRepairs))]
    public void A_repair_of_what_was_stored_is_said_once_and_the_file_as_read_is_kept_aside(string stored, string file, int unlock, int[] stars, string words)
    {
        using var game = new GameFixture(levels: 4);
        Directory.CreateDirectory(game.Folder);
        File.WriteAllText(game.SaveFile(file), stored);

        game.Boot();
        // Both saves run after the repair, so the test also shows that writing the repaired values
        // neither logs a second warning nor changes the copy kept aside.
        Data.SaveProgress();
        Activity.Instance!.SaveData();

        Assert.Equal(unlock, game.Progress.lastUnlockedLevelIndex);
        Assert.Equal(stars, game.Progress.levels.Select(l => l.stars));
        var warning = Assert.Single(game.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(words, warning.Message);
        var kept = Assert.Single(Directory.GetFiles(game.Folder, $"{file}.json.corrupt-*"));
        Assert.Equal(stored, File.ReadAllText(kept));
        Assert.Contains(kept, warning.Message);
    }

    /// <summary>
    /// Three matches are added to the loaded count. -5 loads as 0 and ends at 3, while 2147483646
    /// has room for one more and then stays at 2147483647.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 3)]
    [InlineData(2147483647, 2147483647, 2147483647)]
    [InlineData(2147483646, 2147483646, 2147483647)]
    public void Game_counts_are_never_negative_and_saturate_instead_of_wrapping(int stored, int loaded, int afterThreeMatches)
    {
        using var game = new GameFixture();
        StoreOn(game.Folder).Save(ActivityFile, GamesKey, stored);
        StoreOn(game.Folder).Save(ActivityFile, ActivityPlayerData.SaveKeys.DAYS_IN_GAME_KEY, -2);
        game.Boot();
        var activity = Activity.Instance!;

        Assert.Equal(loaded, activity.playerData.numberOfGamesPlayed);
        Assert.Equal(0, activity.playerData.daysInGame);
        activity.MatchPlayed();
        activity.MatchPlayed();
        activity.MatchPlayed();
        // Pausing the application is what makes the activity data reach the disk here; the test
        // makes no direct save call.
        game.Runtime.SetApplicationPaused(true);

        Assert.Equal(afterThreeMatches, game.Saved(ActivityFile, GamesKey, -1));
    }

    [Fact]
    public void Two_instances_saving_alternately_keep_both_runs_stars_unlocks_and_game_counts()
    {
        using var folder = new TempFolder();
        // Both instances load before either saves, so each starts from no stars and knows nothing
        // of the other's later changes.
        var first = new LevelsPlayerData(StoreOn(folder.Path), catalogueLength: 4);
        var second = new LevelsPlayerData(StoreOn(folder.Path), catalogueLength: 4);

        first.levels[0].stars = 2;
        first.lastUnlockedLevelIndex = 1;
        first.SaveData();
        // The second instance still holds unlock 0 and has only 1 star on level 0. Its save must
        // leave the stored 2 stars and unlock 1 in place and add its 3 stars on level 2. The first
        // instance's last save then adds level 1, which gives [2, 1, 3, 0].
        second.levels[0].stars = 1;
        second.levels[2].stars = 3;
        second.SaveData();
        first.levels[1].stars = 1;
        first.SaveData();

        var read = new LevelsPlayerData(StoreOn(folder.Path), catalogueLength: 4);
        Assert.Equal([2, 1, 3, 0], read.levels.Select(l => l.stars));
        Assert.Equal(1, read.lastUnlockedLevelIndex);
        // Each instance now also shows what the other saved.
        Assert.Equal([2, 1, 3, 0], first.levels.Select(l => l.stars));
    }

    [Fact]
    public void A_save_adds_this_runs_games_to_what_another_instance_saved_meanwhile_and_keeps_the_later_session()
    {
        using var game = new GameFixture();
        StoreOn(game.Folder).Save(ActivityFile, GamesKey, 5);
        game.Boot();
        var activity = Activity.Instance!;
        activity.MatchPlayed();
        activity.MatchPlayed();

        // Another instance, started from the same 5, played three games and saved first.
        var other = StoreOn(game.Folder);
        other.Save(ActivityFile, GamesKey, 8);
        var later = GameFixture.StartDate.AddHours(2);
        other.Save(ActivityFile, ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY, later);
        game.Runtime.SetApplicationPaused(true);

        // The save adds this run's own 2 matches to the 8 now stored. Writing the live count of 5
        // + 2 would give 7 and lose the other instance's three games.
        Assert.Equal(10, game.Saved(ActivityFile, GamesKey, -1));
        Assert.Equal(later, game.Saved(ActivityFile, ActivityPlayerData.SaveKeys.LAST_SESSION_DATE_TIME_KEY, DateTime.MinValue));
        Assert.Equal(10, activity.playerData.numberOfGamesPlayed);

        // Pausing again adds nothing twice.
        game.Runtime.SetApplicationPaused(false);
        game.Runtime.SetApplicationPaused(true);
        Assert.Equal(10, game.Saved(ActivityFile, GamesKey, -1));
    }

    [Fact]
    public void After_DeleteData_the_next_save_writes_the_whole_count_again()
    {
        using var game = new GameFixture();
        StoreOn(game.Folder).Save(ActivityFile, GamesKey, 5);
        game.Boot();
        Activity.Instance!.MatchPlayed();

        // The stored 5 is gone after this, but the live count is still 6. Adding just this run's
        // one match to an empty file would give 1, so the expected 6 shows that deleting also
        // resets what counts as already saved.
        game.Runtime.FindFirst<Data>()!.DeleteData();
        game.Runtime.SetApplicationPaused(true);

        Assert.Equal(6, game.Saved(ActivityFile, GamesKey, -1));
    }
}
