/*
 * Writes small catalogues to a temporary folder and loads them through the asset store, so that
 * reading and validation are tested together. One test checks how levels map to worlds, the other
 * that unusable world indices are refused with their place and reason.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Flow;

/// <summary>The catalogue's worlds: a level's world is an index into them, and they hold their levels together.</summary>
public sealed class WorldCatalogueTests
{
    private const string TwoWorlds = "\"worlds\": [ { \"name\": \"MEADOW\" }, { \"name\": \"CANYON\" } ]";

    /// <summary>
    /// Each call overwrites the same file but opens a new store, so a second load in one test reads
    /// the new text and not a cached catalogue.
    /// </summary>
    private static LevelsDataSO Load(TempFolder folder, string body)
    {
        var data = Path.Combine(folder.Path, "Data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Catalogue.json"), $$"""{ "type": "LevelsDataSO", {{body}} }""");
        return new AssetStore(folder.Path).Load<LevelsDataSO>("Data/Catalogue");
    }

    /// <summary>
    /// A null leaves the world property out altogether, while a number writes it, so an omitted
    /// world can be compared with an explicit 0.
    /// </summary>
    private static string Levels(params int?[] worlds) =>
        "\"levels\": [ " + string.Join(", ", worlds.Select(w => w is { } n ? $"{{ \"type\": \"LevelDataSO\", \"world\": {n} }}" : "{ \"type\": \"LevelDataSO\" }")) + " ]";

    [Fact]
    public void A_level_that_names_no_world_is_in_the_first_and_a_catalogue_without_worlds_is_one_unnamed_world()
    {
        using var folder = new TempFolder();
        var listed = Load(folder, TwoWorlds + ", " + Levels(null, 0, 1));
        Assert.Equal([0, 0, 1], listed.levels.Select(l => l.world));
        // WorldOf takes the index of a level, not of a world: level 2 has world 1, which is
        // CANYON, and index 3 is past the three levels and gives null.
        Assert.Equal("CANYON", listed.WorldOf(2)!.name);
        Assert.Null(listed.WorldOf(3));
        Assert.Equal(2, listed.WorldCount);

        var bare = Load(folder, Levels(null, null));
        Assert.Equal(1, bare.WorldCount);
        Assert.Null(bare.WorldOf(0));
        Assert.Equal("", bare.WorldName(0));
    }

    /// <summary>
    /// The rows break one rule each: an index beyond the listed worlds, an index with no list, a
    /// world whose levels are split up (0, 1, 0), a world without levels, and an index outside 0 to
    /// 100. With two worlds, 101 is reported as out of that range, not as beyond the count.
    /// </summary>
    [Theory]
    [InlineData(TwoWorlds + ", \"levels\": [ { \"type\": \"LevelDataSO\", \"world\": 0 }, { \"type\": \"LevelDataSO\", \"world\": 2 } ]", "$.levels[1].world", "the catalogue has 2 world(s)")]
    [InlineData("\"levels\": [ { \"type\": \"LevelDataSO\", \"world\": 1 } ]", "$.levels[0].world", "lists no worlds")]
    [InlineData(TwoWorlds + ", \"levels\": [ { \"type\": \"LevelDataSO\" }, { \"type\": \"LevelDataSO\", \"world\": 1 }, { \"type\": \"LevelDataSO\" } ]", "$.levels[2].world", "must stand together")]
    [InlineData(TwoWorlds + ", \"levels\": [ { \"type\": \"LevelDataSO\" }, { \"type\": \"LevelDataSO\" } ]", "$.worlds[1]", "'CANYON' has no level")]
    [InlineData(TwoWorlds + ", \"levels\": [ { \"type\": \"LevelDataSO\", \"world\": 101 } ]", "$.levels[0].world", "from 0 to 100")]
    public void A_world_index_the_catalogue_cannot_use_refuses_it_with_the_file_and_path(string body, string jsonPath, string reason)
    {
        using var folder = new TempFolder();
        var error = Assert.Throws<ContentException>(() => Load(folder, body));
        Assert.Equal("Data/Catalogue.json", error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }
}
