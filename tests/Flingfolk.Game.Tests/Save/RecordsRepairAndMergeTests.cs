/*
 * Covers two dangers to the stored records and achievements: odd values in a file, and two running
 * games writing to one folder. The repair tests write a damaged file, boot a game on it, save, and
 * then check the values, the warnings and the copy kept aside. The merge test needs no game: it
 * builds LevelRecords and EarnedAchievements directly on separate stores over one folder. They
 * read the file when constructed and merge with it in SaveData.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Save;

/// <summary>Stored records and achievements with odd values are repaired alone, and two instances on one folder lose nothing.</summary>
public sealed class RecordsRepairAndMergeTests
{
    /// <summary>
    /// Each call gives a store of its own, so two of them on one folder share nothing but the
    /// files, as two running games would.
    /// </summary>
    private static SaveStore StoreOn(string folder) => new(folder, Log.Silent(), new ManualSystemClock(GameFixture.StartDate));

    /// <summary>
    /// A figure outside 0 to 100000 falls to 0 while its neighbours stay: throws of 2147483647 give
    /// (4, 0, 1). A wrong levelID is set to the record's place and costs no figures; a record that
    /// is null or no object at all is replaced by an empty one.
    /// </summary>
    public static TheoryData<string, int[], string> RecordRepairs => new()
    {
        // the first record as stored, (characters, throws, coins) of level 1 after, words of the one warning
        { """{ "levelID": 0, "characters": -3, "throws": 2, "coins": 1 }""", [0, 2, 1], "LEVEL_RECORDS[0].characters -3 is not 0 to 100000, so it is 0" },
        { """{ "levelID": 0, "characters": 4, "throws": 2147483647, "coins": 1 }""", [4, 0, 1], "LEVEL_RECORDS[0].throws 2147483647 is not 0 to 100000" },
        { """{ "levelID": 6, "characters": 4, "throws": 1, "coins": 0 }""", [4, 1, 0], "LEVEL_RECORDS[0].levelID 6 is not its place, so it is 0" },
        { "null", [0, 0, 0], "LEVEL_RECORDS[0] was null, so level 1 starts with no records" },
        { "\"a record\"", [0, 0, 0], "LEVEL_RECORDS" },
    };

    [Theory]
    [MemberData(nameof(RecordRepairs))]
    public void An_odd_record_is_repaired_alone_said_once_and_the_file_as_read_is_kept_aside(string record, int[] figures, string words)
    {
        using var game = new GameFixture(levels: 3);
        // The folder and the file must be there before Boot, which is when the records are read.
        Directory.CreateDirectory(game.Folder);
        // Only the first record varies. The second is sound and must come through whole, which
        // shows that the damage stays where it is.
        var stored = $$"""{ "LEVEL_RECORDS": [ {{record}}, { "levelID": 1, "characters": 9, "throws": 3, "coins": 2, "designedEveryThrow": true } ] }""";
        File.WriteAllText(game.SaveFile(LevelRecords.SaveKeys.FILE_PATH), stored);

        game.Boot();
        // Saving writes the repaired values over the file; the copy kept aside must still hold the
        // text as it was first read.
        Data.SaveProgress();

        var records = Data.playerData!.records.levels;
        Assert.Equal(figures, new[] { records[0].characters, records[0].throws, records[0].coins });
        Assert.Equal((9, 3, 2, true), (records[1].characters, records[1].throws, records[1].coins, records[1].designedEveryThrow));
        // Two records were stored for three levels, so the list is also filled up by one.
        Assert.Equal(3, records.Count);
        var warning = Assert.Single(game.Warnings);
        Assert.Contains(words, warning);
        var kept = Assert.Single(Directory.GetFiles(game.Folder, "RecordsData.json.corrupt-*"));
        Assert.Equal(stored, File.ReadAllText(kept));
        // The progress of the levels is untouched by a damaged records file.
        Assert.Empty(Directory.GetFiles(game.Folder, "LevelsData.json.corrupt-*"));
    }

    /// <summary>
    /// The rows go from odd entries in a good list, through a value that is no list, to a file cut
    /// off in the middle.
    /// </summary>
    [Theory]
    [InlineData("""{ "EARNED": [ "first-win", null, "", "first-win", "three-stars" ] }""", "EARNED[1] was null")]
    [InlineData("""{ "EARNED": "first-win" }""", "EARNED")]
    [InlineData("""{ "EARNED": [ "first-win", "three-stars" """, "AchievementsData")]
    public void Damaged_achievements_keep_what_can_be_read_and_the_file_is_kept_aside(string stored, string words)
    {
        using var game = new GameFixture(levels: 3);
        Directory.CreateDirectory(game.Folder);
        File.WriteAllText(game.SaveFile(EarnedAchievements.SaveKeys.FILE_PATH), stored);

        game.Boot();
        Data.SaveProgress();

        var earned = Data.playerData!.achievements.Earned;
        Assert.Equal(earned.Distinct().Count(), earned.Count);
        Assert.DoesNotContain("", earned);
        // Just the first row holds this text, so the exact list is checked for it alone: null, the
        // empty string and the repeated entry drop out, and the order stays. The other rows are
        // held to the general rules above.
        if (stored.Contains("\"three-stars\" ]", StringComparison.Ordinal)) Assert.Equal(["first-win", "three-stars"], earned);
        Assert.Contains(game.Warnings, w => w.Contains(words, StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(game.Folder, "AchievementsData.json.corrupt-*"));
    }

    [Fact]
    public void Two_instances_saving_alternately_keep_the_best_of_every_figure_and_every_achievement()
    {
        using var folder = new TempFolder();
        // Both sides are built before either writes, so neither holds the other's figures in
        // memory and a plain overwrite would lose them.
        var first = new LevelRecords(StoreOn(folder.Path), catalogueLength: 3);
        var second = new LevelRecords(StoreOn(folder.Path), catalogueLength: 3);
        var firstEarned = new EarnedAchievements(StoreOn(folder.Path));
        var secondEarned = new EarnedAchievements(StoreOn(folder.Path));

        first.Offer(0, new LevelRecord(0) { characters = 8, throws = 3, coins = 1 });
        first.SaveData();
        firstEarned.Add("first-win");
        firstEarned.SaveData();
        // Worse in characters but better in throws and coins. The merge goes figure by figure: the
        // higher of 8 and 5 characters, the lower of 3 and 1 throws, the higher of 1 and 4 coins,
        // so 8, 1 and 4.
        second.Offer(0, new LevelRecord(0) { characters = 5, throws = 1, coins = 4, designedEveryThrow = true });
        second.Offer(2, new LevelRecord(2) { characters = 2, throws = 2 });
        second.SaveData();
        secondEarned.Add("three-stars");
        secondEarned.SaveData();

        // Nothing bettered since the last write: nothing to write, and the file stays as the merge left it.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(folder.Path, "RecordsData.json"));
        // One character and nine throws better nothing in the stored 8 and 1.
        second.Offer(0, new LevelRecord(0) { characters = 1, throws = 9 });
        second.SaveData();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(folder.Path, "RecordsData.json")));

        var read = new LevelRecords(StoreOn(folder.Path), catalogueLength: 3);
        Assert.Equal((8, 1, 4, true), (read.levels[0].characters, read.levels[0].throws, read.levels[0].coins, read.levels[0].designedEveryThrow));
        // The first side had saved no result for this level. Its 0 throws must mean "none yet";
        // taken as the lowest number, it would have beaten the real 2.
        Assert.Equal((2, 2), (read.levels[2].characters, read.levels[2].throws));
        // A purse made of each level's best: the two runs' coins of level 1 are not added together.
        Assert.Equal(4, read.Purse);
        // Sorted before comparing, so the order in which the two sides earned them does not
        // matter.
        Assert.Equal(["first-win", "three-stars"], new EarnedAchievements(StoreOn(folder.Path)).Earned.Order(StringComparer.Ordinal));
    }
}
