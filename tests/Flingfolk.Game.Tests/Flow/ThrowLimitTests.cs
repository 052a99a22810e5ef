/*
 * Loads the level catalogue from a temporary copy of the shipped content in which the throw limit
 * of the first level is set or left out in the catalogue, the level file or both. Content prepares
 * the copy, and a new AssetStore reads it without a running game. The tests then look at the
 * resolved limit or at the message of the refusal.
 */
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Flow;

/// <summary>A level's throw limit may stand in its own file or in the catalogue, never two different ones.</summary>
public sealed class ThrowLimitTests
{
    /// <summary>
    /// One given limit is played wherever it stands, two equal ones are accepted, and with neither
    /// the default applies.
    /// </summary>
    [Theory]
    // catalogue, level file → played
    [InlineData(2, null, 2)]
    [InlineData(null, 3, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(null, null, LevelDataSO.DefaultThrowLimit)]
    public void The_level_file_or_else_the_catalogue_gives_the_throws_played(int? catalogue, int? level, int played)
    {
        using var content = Content(catalogue, level);
        var levels = new AssetStore(content.Path).Load<LevelsDataSO>("Data/LevelsData").levels;

        Assert.Equal(played, levels[0].ThrowLimit);
    }

    [Fact]
    public void Two_different_limits_are_refused_at_the_catalogue_entry_naming_the_level_file()
    {
        using var content = Content(catalogue: 2, level: 3);

        var refused = Assert.Throws<ContentException>(() => new AssetStore(content.Path).Load<LevelsDataSO>("Data/LevelsData"));
        // The whole message is compared because it must name both files, both values and the way
        // out.
        Assert.Equal("Data/LevelsData.json: at $.levels[0].throwLimit: is 2, but Levels/Level01.json gives \"throwLimit\": 3 in its LevelConfiguration; a level's throw limit stands in one place: take it out of the catalogue (the level file's is the one played) or make the two agree", refused.Cause.Message);
    }

    [Fact]
    public void A_level_files_limit_is_held_to_its_range_like_the_catalogues()
    {
        // Zero lies just below the lowest allowed value, and the error must point into the level
        // file, where the number stands.
        using var content = Content(catalogue: null, level: 0);

        var refused = Assert.Throws<ContentException>(() => new AssetStore(content.Path).Load<LevelsDataSO>("Data/LevelsData"));
        Assert.StartsWith("Levels/Level01.json: at $.root.components.LevelConfiguration.throwLimit: expected ", refused.Cause.Message);
        Assert.Contains("1 to 100", refused.Cause.Message);
    }

    /// <summary>
    /// The caller disposes the returned folder. A null catalogue limit removes the shipped entry's
    /// value, while a null level limit leaves the level file's value as copied, so the null cases
    /// rely on the shipped Level01 giving no limit of its own.
    /// </summary>
    private static TempFolder Content(int? catalogue, int? level)
    {
        var folder = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, folder.Path);
        Edit(folder.File("Data/LevelsData.json"), json =>
        {
            var first = json["levels"]![0]!.AsObject();
            if (catalogue is { } c) first["throwLimit"] = c;
            else first.Remove("throwLimit");
        });
        Edit(folder.File("Levels/Level01.json"), json =>
        {
            if (level is { } l) json["root"]!["components"]!["LevelConfiguration"]!["throwLimit"] = l;
        });
        return folder;
    }

    /// <summary>
    /// Changes the parsed tree and writes it back, so the file stays valid JSON whatever the change
    /// adds or removes.
    /// </summary>
    private static void Edit(string file, Action<JsonNode> change)
    {
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        change(json);
        File.WriteAllText(file, json.ToJsonString());
    }
}
