/*
 * Checks the edit model behind the level editor: changes to nodes and fields, refusals, undo and
 * redo, saving, and the snapping in EditSnap. Apart from the snapping tests, a test opens a
 * document on its own copy of the shipped content. Edits return null when taken and a problem when
 * refused, and a refused edit must leave text, level and history as they were. Undo and Redo
 * return whether there was a step to walk.
 */
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

public sealed class LevelEditDocumentTests
{
    private const string Level = "Levels/Level01";

    [Fact]
    public void Edits_save_as_a_level_that_loads_with_them_and_leave_the_rest_of_the_file_as_it_was()
    {
        using var content = Copy();
        var original = File.ReadAllText(content.File("Levels/Level01.json"));
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);

        // The hole stands at x 16, so a move of 1.3 lands at 17.5 on the half-unit grid, and -0.2
        // in z falls back to 0.
        Assert.Null(document.Move("Stage1/Hole", new Vector3(1.3f, 0, -0.2f), snap: true));
        Assert.Null(document.Place("Props/Barrel", "Stage1", new Vector3(4.1f, 0.4f, 2f)));
        Assert.Equal("Stage1/Barrel", document.Selected);
        // The copy takes a free name and stands one unit along x from its source: the barrel
        // snapped to (4, 0.5, 2), so the copy is at (5, 0.5, 2).
        Assert.Null(document.Duplicate("Stage1/Barrel"));
        Assert.Equal("Stage1/Barrel2", document.Selected);
        Assert.Null(document.Rotate("Stage1/Barrel2", new Vector3(0, 50, 0), snap: true));
        // Two counts make a grid over the area: 5 by 3 in 4 by 2 gives spacings of 4 / (5 - 1) = 1
        // and 2 / (3 - 1) = 1. With a second count of 0, the next call makes a scatter of 8, with
        // spacing 1 and seed 7.
        Assert.Null(document.Fill("Crowd", "Characters/Boid", new CrowdFill(new Vector3(3, 0, 3), new Vector2(4, 2), 5, 3, 0, 0)));
        Assert.Null(document.Fill("Crowd", "Characters/Boid", new CrowdFill(new Vector3(-6, 0, -6), new Vector2(5, 5), 8, 0, 1f, 7)));
        Assert.True(document.IsDirty);
        document.Save();

        Assert.False(document.IsDirty);
        var root = new AssetStore(content.Path).Load<Template>(Level).Root;
        Assert.Equal(new Vector3(17.5f, 0, 0), root.Find("Stage1/Hole")!.LocalPosition);
        Assert.Equal(new Vector3(4, 0.5f, 2), root.Find("Stage1/Barrel")!.LocalPosition);
        Assert.Equal(new Vector3(5, 0.5f, 2), root.Find("Stage1/Barrel2")!.LocalPosition);
        Assert.Equal(45f, root.Find("Stage1/Barrel2")!.LocalEulerAngles.Y, 3);
        // A 5 by 3 grid and a scatter of 8 stand as two row entries in the file, 23 members in the level.
        Assert.Equal(15, root.Find("Crowd")!.Children.Count(child => child.Name.StartsWith("Row.", StringComparison.Ordinal)));
        Assert.Equal(8, root.Find("Crowd")!.Children.Count(child => child.Name.StartsWith("Loose.", StringComparison.Ordinal)));
        var saved = File.ReadAllText(content.File("Levels/Level01.json"));
        Assert.Contains("\"grid\": { \"count\": [5, 3], \"spacing\": [1, 1] }", saved, StringComparison.Ordinal);
        Assert.Contains("\"scatter\": { \"count\": 8, \"size\": [5, 5], \"spacing\": 1, \"seed\": 7 }", saved, StringComparison.Ordinal);
        // Lines the edits did not touch are the shipped ones, in their order.
        var kept = original.Split('\n').Where(line => !line.Contains("Hole", StringComparison.Ordinal) && !line.Contains("Crowd", StringComparison.Ordinal)).ToList();
        var after = saved.Split('\n').ToList();
        // Lines are matched whole, indentation included. Those of two characters or fewer, such as
        // a closing bracket and its comma, are left out because finding them again would prove
        // nothing.
        Assert.All(kept.Where(line => line.Trim().Length > 2), line => Assert.Contains(line, after));
    }

    [Fact]
    public void An_edit_the_content_reader_refuses_is_shown_and_the_last_good_level_stays()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);
        var before = document.Text;
        var level = document.Level;

        // The stage's hole is named by path from the LevelConfiguration: without it the level cannot be played.
        var problem = document.Delete("Stage1/Hole");

        Assert.NotNull(problem);
        Assert.Equal("Levels/Level01.json", problem.File);
        Assert.Contains("Stage1/Hole", problem.Message, StringComparison.Ordinal);
        Assert.Equal(before, document.Text);
        // The same object, not an equal one: a refused edit must not replace the level already
        // loaded.
        Assert.Same(level, document.Level);
        Assert.False(document.CanUndo);
        // The empty path is the root, which cannot be deleted. A path to no node is answered with
        // a problem, not an exception.
        Assert.NotNull(document.Delete(""));
        Assert.NotNull(document.Move("Stage9/Nothing", Vector3.One, snap: true));
    }

    [Fact]
    public void Undo_walks_back_more_than_a_hundred_steps_to_the_file_as_opened_and_redo_walks_forward_again()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);
        var opened = document.Text;
        // Each step is 0.5, so 150 of them take z from 0 to 75, the position checked after the
        // redo.
        for (var i = 0; i < 150; i++) Assert.Null(document.Move("Stage1/Hole", new Vector3(0, 0, 0.5f), snap: true));
        var moved = document.Text;

        // Undo returns false once no step is left. Counting exactly 150 shows that moves of the
        // same node are not merged and that none fell out of the history.
        var undone = 0;
        while (document.Undo()) undone++;

        Assert.Equal((150, opened, false), (undone, document.Text, document.IsDirty));
        for (var i = 0; i < 150; i++) Assert.True(document.Redo());
        Assert.Equal(moved, document.Text);
        Assert.Equal(new Vector3(16, 0, 75), document.Level.Root.Find("Stage1/Hole")!.LocalPosition);
        // A new edit after an undo drops what could have been redone.
        document.Undo();
        document.Move("Stage1/Hole", Vector3.UnitX, snap: true);
        Assert.False(document.CanRedo);
    }

    [Fact]
    public void Undo_takes_back_a_delete_and_clears_a_selection_that_no_longer_names_a_node()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);
        Assert.Null(document.Place("Props/Barrel", "Stage1", Vector3.Zero));

        Assert.Null(document.Delete("Stage1/Barrel"));
        Assert.Null(document.Selected);
        // The first undo brings the barrel back and the second takes back its placing. Selecting
        // it in between leaves the second undo with a selection whose path names nothing.
        Assert.True(document.Undo());
        document.Select("Stage1/Barrel");
        Assert.Equal("Stage1/Barrel", document.Selected);
        Assert.True(document.Undo());

        Assert.Null(document.Selected);
        Assert.DoesNotContain(document.Outline, entry => entry.Path == "Stage1/Barrel");
    }

    /// <summary>
    /// These values are held, not refused, so SetField returns null. 1.7 stops at the top of 0 to
    /// 1, a throw limit of 0 rises to 1, and 4.6 rounds to 5.
    /// </summary>
    [Theory]
    [InlineData("goalMagnitude", 1.7, 1.0)]
    [InlineData("goalMagnitude", -3, 0.0)]
    [InlineData("goalAngle", 400, 180.0)]
    [InlineData("throwLimit", 0, 1.0)]
    [InlineData("throwLimit", 4.6, 5.0)]
    public void A_field_is_held_inside_its_range_as_it_is_typed(string field, double typed, double kept)
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);

        Assert.Null(document.SetField("", nameof(LevelConfiguration), field, typed));

        Assert.Equal(kept, document.Fields("").Single(f => f.Component == nameof(LevelConfiguration) && f.Field == field).Value);
    }

    [Fact]
    public void The_field_panel_lists_a_placed_templates_own_components_with_their_defaults()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), "Levels/Frost/Frost06");
        var path = document.Outline.First(entry => entry.Template == "Props/Rotator").Path;

        var fields = document.Fields(path);

        Assert.Contains(fields, f => f.Component == nameof(RotationScript) && f.Limit == ContentLimits.Of(LimitKind.AngularSpeed));
        Assert.NotNull(document.SetField(path, "NoSuchComponent", "speed", 1));
    }

    [Fact]
    public void A_file_changed_on_disk_since_it_was_opened_is_not_overwritten_unless_asked()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);
        document.Move("Stage1/Hole", Vector3.UnitX, snap: true);
        var file = content.File("Levels/Level01.json");
        // A space after the string leaves the JSON's meaning alone and changes only the text. The
        // save must notice even that, or someone else's change would be lost.
        var theirs = File.ReadAllText(file).Replace("\"Hole\"", "\"Hole\" ", StringComparison.Ordinal);
        File.WriteAllText(file, theirs);

        Assert.Throws<ContentChangedException>(() => document.Save());
        Assert.Equal(theirs, File.ReadAllText(file));
        Assert.True(document.IsDirty);

        document.Save(overwriteChanged: true);
        Assert.Equal(document.Text, File.ReadAllText(file));
    }

    [Theory]
    [MemberData(nameof(ShippedRoundTripTests.Levels), MemberType = typeof(ShippedRoundTripTests))]
    public void Every_shipped_level_opens_in_the_editor_and_an_edit_undone_saves_it_as_the_content_layout_writes_it(string level)
    {
        using var content = Copy();
        // A shipped file not yet in the layout (before `flingfolk format`) is saved in it, and nothing else changes.
        var shipped = ContentDocument.Open(new AssetStore(content.Path), level).ToBytes();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), level);
        var first = document.Outline.First(entry => entry.Depth == 1).Path;

        Assert.Null(document.Move(first, new Vector3(1, 0, 0), snap: false));
        Assert.True(document.Undo());
        Assert.False(document.IsDirty);
        // The document is clean here, yet Save must still write: a file not yet in the layout has
        // to end with the bytes ContentDocument gives for it.
        document.Save();

        Assert.Equal(shipped, File.ReadAllBytes(content.File(level + ".json")));
    }

    /// <summary>
    /// 0.25 is exactly halfway and must go to 0.5; rounding halves to the even neighbour would give
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.24f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(-0.26f, -0.5f)]
    [InlineData(3.5f, 3.5f)]
    public void Moves_land_on_the_half_unit_grid(float value, float snapped) => Assert.Equal(snapped, EditSnap.ToGrid(value));

    /// <summary>
    /// The step is 15 degrees. 190 snaps to 195, which comes back as 195 - 360 = -165. -180 becomes
    /// 180, so a half turn has a single value.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 45f)]
    [InlineData(50f, false, 50f)]
    [InlineData(190f, true, -165f)]
    [InlineData(-180f, true, 180f)]
    public void Turns_land_on_angle_steps_within_a_half_turn(float degrees, bool snap, float kept) => Assert.Equal(kept, EditSnap.ToAngle(degrees, snap), 3);

    /// <summary>
    /// Gives a test a folder it can save into without touching the shipped content. The caller
    /// disposes it.
    /// </summary>
    private static TempFolder Copy()
    {
        var folder = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, folder.Path);
        return folder;
    }
}
