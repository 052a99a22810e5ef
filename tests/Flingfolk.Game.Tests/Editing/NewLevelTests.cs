/*
 * Checks that NewLevel.Add writes a level file and its catalogue entry together, or leaves the
 * content as it was. A test takes its own content folder from Copy, because adding a level changes
 * files on disk, and calls Add through an AssetStore on that folder. Successful additions are then
 * read through a new store, and refused ones are checked by comparing the catalogue's bytes and
 * looking for the level file.
 */
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

public sealed class NewLevelTests
{
    [Fact]
    public void A_copy_of_level_one_in_the_last_world_takes_its_sky_fog_and_ground_and_is_appended_with_its_throw_limit()
    {
        using var content = Copy();
        var store = new AssetStore(content.Path);
        // World 2 is the last world, so the new level goes at the end and its index equals the old
        // count. No later level has to move.
        var before = store.Load<LevelsDataSO>(NewLevel.Catalogue).levels.Count;

        var added = NewLevel.Add(store, "Frost09", world: 2, throwLimit: 3);

        Assert.Equal(new NewLevelResult("Levels/Frost/Frost09", before, MovedLaterLevels: false), added);
        // A new store has to read the files again, so the checks below rest on what was written
        // and not on anything the first store still holds.
        var fresh = new AssetStore(content.Path);
        var level = fresh.Load<LevelsDataSO>(NewLevel.Catalogue).levels[^1];
        // The entry's own throwLimit stays null while the effective ThrowLimit is 3: the limit is
        // carried by the level's template, not by an override in the catalogue.
        Assert.Equal((2, 3, (int?)null), (level.world, level.ThrowLimit, level.throwLimit));
        var root = level.levelTemplate!.Root;
        Assert.Equal("Frost09", root.Name);
        var frost = fresh.Load<Template>("Levels/Frost/Frost01").Root;
        Assert.Equal(Material(frost), Material(root));
        var configuration = root.GetComponent<LevelConfiguration>()!;
        Assert.Equal(frost.GetComponent<LevelConfiguration>()!.skyBoxMaterial, configuration.skyBoxMaterial);
        Assert.Equal(frost.GetComponent<LevelConfiguration>()!.fogConfiguration.color, configuration.fogConfiguration.color);
        // The file is in the layout, so saving it unchanged changes nothing.
        var written = File.ReadAllBytes(content.File("Levels/Frost/Frost09.json"));
        Assert.Equal(written, ContentDocument.Open(fresh, "Levels/Frost/Frost09").ToBytes());
        // One folder deeper than the level it was copied from, and still naming its schema from where it stands.
        Assert.Equal("../../schema/Template.schema.json", (string?)System.Text.Json.Nodes.JsonNode.Parse(written)!["$schema"]);

        // Materials are compared by asset name, and a renderer without a material gives null. The
        // ground node itself must exist, or the lookup fails.
        static string? Material(Engine.Core.Node level) => level.Find("Course/Ground")!.GetComponent<MeshRenderer>()!.material?.AssetName;
    }

    [Fact]
    public void A_level_of_an_earlier_world_goes_in_after_that_worlds_last_and_says_later_levels_moved()
    {
        using var content = Copy();
        var store = new AssetStore(content.Path);

        var added = NewLevel.Add(store, "Meadow09", world: 0, throwLimit: 2, copyFrom: "Levels/Frost/Frost01");

        // The meadow holds eight levels at indices 0 to 7, so the new one takes 8 and Canyon01
        // moves from 8 to 9. That shift is what MovedLaterLevels reports. The template goes
        // straight under Levels, although its source came from the Frost folder.
        Assert.Equal(("Levels/Meadow09", 8, true), (added.Template, added.Index, added.MovedLaterLevels));
        var levels = new AssetStore(content.Path).Load<LevelsDataSO>(NewLevel.Catalogue).levels;
        Assert.Equal("Levels/Meadow09", levels[8].levelTemplate!.AssetName);
        Assert.Equal("Levels/Canyon/Canyon01", levels[9].levelTemplate!.AssetName);
        // Back in the meadow: the first level's plain ground and no frost sky.
        Assert.Equal("Props/Materials/Ground", levels[8].levelTemplate!.Root.Find("Course/Ground")!.GetComponent<MeshRenderer>()!.material?.AssetName);
        Assert.Null(levels[8].levelTemplate!.Root.GetComponent<LevelConfiguration>()!.skyBoxMaterial);
    }

    /// <summary>
    /// Each row breaks one argument and leaves the others valid: a name with a slash, a name
    /// already taken, world 3 where 0 to 2 exist, and a throw limit below 1. The expected reason
    /// shows that the right check refused it.
    /// </summary>
    [Theory]
    [InlineData("Frost/09", 2, 3, "cannot name a level")]
    [InlineData("Frost08", 2, 3, "Levels/Frost/Frost08.json exists already")]
    [InlineData("Frost09", 3, 3, "there is no world 3: the catalogue has 3, numbered from 0 (0 MEADOW, 1 CANYON, 2 FROST)")]
    [InlineData("Frost09", 2, 0, "a throw limit is 1 to 100, not 0")]
    public void What_cannot_be_added_is_refused_and_nothing_is_written(string name, int world, int throwLimit, string reason)
    {
        using var content = Copy();
        var catalogue = File.ReadAllBytes(content.File("Data/LevelsData.json"));

        var refused = Assert.Throws<ArgumentException>(() => NewLevel.Add(new AssetStore(content.Path), name, world, throwLimit));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(catalogue, File.ReadAllBytes(content.File("Data/LevelsData.json")));
        Assert.False(File.Exists(content.File("Levels/Frost/Frost09.json")));
    }

    [Fact]
    public void A_level_that_does_not_read_back_is_taken_back_and_the_catalogue_restored()
    {
        using var content = Copy();
        var store = new AssetStore(content.Path);
        // A copy that no longer reads: the check after writing refuses it, and both files are as they were.
        var level = JsonNode.Parse(File.ReadAllText(content.File("Levels/Level01.json")))!;
        // An angle of 500 is still well-formed JSON, so the copying itself succeeds and only the
        // level reader objects. Hence a ContentException, where bad arguments give an
        // ArgumentException.
        level["root"]!["components"]!["LevelConfiguration"]!["goalAngle"] = 500;
        File.WriteAllText(content.File("Levels/Broken.json"), level.ToJsonString());
        var catalogue = File.ReadAllBytes(content.File("Data/LevelsData.json"));

        Assert.Throws<ContentException>(() => NewLevel.Add(store, "Frost09", 2, 3, copyFrom: "Levels/Broken"));

        Assert.Equal(catalogue, File.ReadAllBytes(content.File("Data/LevelsData.json")));
        Assert.False(File.Exists(content.File("Levels/Frost/Frost09.json")));
    }

    private static TempFolder Copy()
    {
        var folder = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, folder.Path);
        return folder;
    }
}
