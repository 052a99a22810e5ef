/*
 * Checks how LevelEditDocument edits component fields on a level's nodes, with no window or panel
 * involved. A test copies the shipped content to a temporary folder, opens Levels/Level01 from it
 * and calls ToggleField, CycleField, SetField or SetName. These return null when the edit is taken
 * and a problem when it is refused. Results are read back as rows through Shown, from the
 * document's text, or after Save through a second AssetStore on the same folder.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>The field panel's edits of every kind through the edit model: each held to its range, read back, one step of undo.</summary>
public sealed class FieldPanelTests
{
    private const string Level = "Levels/Level01";
    private const string Ground = "Course/Ground";
    private const string Config = nameof(LevelConfiguration);

    /// <summary>
    /// Parts count from 0 along a vector or colour, and -1 marks a field with no parts. A number
    /// out of range ends at the nearest bound and is not refused: 0 for a size becomes 0.001, -250
    /// for a centre becomes -100. A whole field rounds, so 4.6 becomes 5.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string, string> EditsOfEachKind => new()
    {
        // kind, node, component, field, part, what is typed ("" for a click), what the row shows after
        { "toggle", Ground, nameof(MeshRenderer), "castShadows", -1, "", "false" },
        { "choice", Ground, nameof(MeshRenderer), "mesh", -1, "", "Sphere" },
        { "vector", Ground, nameof(BoxCollider), "size", 1, "2.5", "2.5" },
        { "vector", Ground, nameof(BoxCollider), "size", 0, "0", "0.001" },
        { "vector", Ground, nameof(BoxCollider), "center", 2, "-250", "-100" },
        { "whole", "", Config, "throwLimit", -1, "4.6", "5" },
        { "number", "", Config, "goalAngle", -1, "400", "180" },
        // A group of fields inside a component, and a colour's channel held in the colour range.
        { "toggle", "", Config, "fogConfiguration.isFog", -1, "", "false" },
        { "choice", "", Config, "fogConfiguration.mode", -1, "", "Exponential" },
        { "number", "", Config, "fogConfiguration.start", -1, "30", "30" },
        { "colour", "", Config, "fogConfiguration.color", 0, "20", "10" },
        { "name", Ground, nameof(MeshRenderer), "material", -1, "Props/Materials/Frost/Snow", "Props/Materials/Frost/Snow" },
        { "name", "Stage1/Hole", "Hole", "markParticle", -1, "Stage1/CameraPoint", "Stage1/CameraPoint" },
    };

    [Theory]
    [MemberData(nameof(EditsOfEachKind))]
    public void An_edit_of_each_kind_is_held_to_its_range_kept_and_one_step_of_undo(string kind, string path, string component, string field, int part, string typed, string after)
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);
        var before = document.Fields(path);
        // The field's other parts before the edit: for part 1 of size these are parts 0 and 2. An
        // edit that rewrote the whole vector would change them.
        var others = before.Where(row => row.Field == field && row.Part != part).ToList();

        // Toggle and choice ignore the typed text. Vector, whole, number and colour all fall to
        // SetField, parsed with the invariant culture so that 2.5 reads the same where a comma is
        // the decimal sign.
        var refused = kind switch
        {
            "toggle" => document.ToggleField(path, component, field),
            "choice" => document.CycleField(path, component, field),
            "name" => document.SetName(path, component, field, typed),
            _ => document.SetField(path, component, field, double.Parse(typed, System.Globalization.CultureInfo.InvariantCulture), part),
        };

        Assert.Null(refused);
        Assert.Equal(after, Shown(document, path, component, field, part));
        // The other numbers of a vector or colour keep what they showed.
        Assert.Equal(others, document.Fields(path).Where(row => row.Field == field && row.Part != part));
        // One Undo has to restore all the rows and a clean document. An edit recorded as two steps
        // would leave one behind and fail here.
        Assert.True(document.Undo());
        Assert.Equal(before, document.Fields(path));
        Assert.False(document.IsDirty);
        Assert.True(document.Redo());
        Assert.Equal(after, Shown(document, path, component, field, part));
    }

    /// <summary>
    /// Puts several edits into one save, so an edit that overwrote an earlier one on the same
    /// component would show up on loading.
    /// </summary>
    [Fact]
    public void Edits_of_every_kind_save_as_the_level_reads_them_from_disk()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);

        Assert.Null(document.ToggleField(Ground, nameof(MeshRenderer), "castShadows"));
        Assert.Null(document.CycleField(Ground, nameof(MeshRenderer), "mesh", by: -1));
        Assert.Null(document.SetField(Ground, nameof(BoxCollider), "size", 3, part: 2));
        Assert.Null(document.SetField("", Config, "fogConfiguration.color", 0.5, part: 1));
        Assert.Null(document.CycleField("", Config, "fogConfiguration.mode"));
        document.Save();

        // Loads through a new store, so the values come from the file Save wrote and not from an
        // object the document still holds.
        var root = new AssetStore(content.Path).Load<Template>(Level).Root;
        var renderer = root.Find(Ground)!.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.castShadows);
        Assert.Equal(PrimitiveMesh.Plane, renderer.mesh); // back from the first name to the last
        Assert.Equal(3f, root.Find(Ground)!.GetComponent<BoxCollider>()!.size.Z);
        var fog = root.GetComponent<LevelConfiguration>()!.fogConfiguration;
        Assert.Equal(0.5f, fog.color.G);
        Assert.Equal(FogMode.Exponential, fog.mode);
        // The group's other values stay as the file had them, the colour with the four numbers it was written with.
        Assert.True(fog.isFog);
        Assert.Equal(0.75f, fog.color.R);
        Assert.Contains("\"color\": [0.75, 0.5, 0.95, 1]", File.ReadAllText(content.File("Levels/Level01.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two names are well formed but lead to nothing, so the message must repeat them.
    /// The third climbs out of the folder with .. and is refused for its form.
    /// </summary>
    [Theory]
    [InlineData("Stage1/Hole", "Hole", "markParticle", "Stage1/Nothing", "Stage1/Nothing")]
    [InlineData(Ground, nameof(MeshRenderer), "material", "Props/Materials/NoSuch", "Props/Materials/NoSuch")]
    [InlineData(Ground, nameof(MeshRenderer), "material", "../outside", "not a valid asset name")]
    public void A_name_that_names_nothing_is_refused_with_the_readers_reason_and_nothing_changes(string path, string component, string field, string name, string reason)
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);
        var before = document.Text;

        var refused = document.SetName(path, component, field, name);

        Assert.NotNull(refused);
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, document.Text);
        // A refusal must leave no undo step, or the designer's next Undo would seem to do nothing.
        Assert.False(document.CanUndo);
    }

    [Fact]
    public void An_edit_of_the_wrong_kind_for_its_field_is_refused()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);

        // These fields all exist, so it is the kind of edit that is refused: mesh is a choice,
        // castShadows a toggle.
        Assert.NotNull(document.ToggleField(Ground, nameof(MeshRenderer), "mesh"));
        Assert.NotNull(document.CycleField(Ground, nameof(MeshRenderer), "castShadows"));
        Assert.NotNull(document.SetField(Ground, nameof(BoxCollider), "size", 2)); // a vector takes one number at a time
        Assert.NotNull(document.SetField(Ground, nameof(BoxCollider), "size", 2, part: 3)); // it has three
        Assert.NotNull(document.SetName(Ground, nameof(BoxCollider), "isTrigger", "true"));
        Assert.False(document.CanUndo);
    }

    [Fact]
    public void A_templates_node_reference_shows_as_the_path_the_node_would_write()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);

        var shown = Shown(document, "Stage1/Hole", "Hole", "markParticle", -1)!;

        // Typed back as it is shown, it reads: the same node, now written by the level.
        Assert.Equal("Stage1/Hole/Marker", shown);
        Assert.Null(document.SetName("Stage1/Hole", "Hole", "markParticle", shown));
    }

    [Fact]
    public void An_empty_name_gives_the_templates_value_back_and_leaves_no_empty_entries()
    {
        using var content = Copy();
        var document = LevelEditDocument.Open(new AssetStore(content.Path), Level);
        var before = document.Text;
        Assert.Null(document.SetName(Ground, nameof(MeshRenderer), "material", "Props/Materials/Frost/Snow"));

        // The empty name is not stored as a value. It removes what the level wrote, so the
        // template's material shows through again.
        Assert.Null(document.SetName(Ground, nameof(MeshRenderer), "material", ""));

        Assert.Equal("Props/Materials/Ground", Shown(document, Ground, nameof(MeshRenderer), "material", -1));
        Assert.Equal(before, document.Text);
    }

    /// <summary>
    /// Single throws unless exactly one row matches, so a wrong component, field or part fails the
    /// test and does not pass as null. Numbers are formatted with the invariant culture to match
    /// the expected strings.
    /// </summary>
    private static string? Shown(LevelEditDocument document, string path, string component, string field, int part)
    {
        var row = document.Fields(path).Single(r => r.Component == component && r.Field == field && r.Part == part);
        return row.Kind is EditFieldKind.Number or EditFieldKind.Whole
            ? row.Value?.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : row.Text;
    }

    /// <summary>
    /// The whole tree is copied because the level names other assets in it, such as templates and
    /// materials, and because Save writes there. The caller owns the folder and must dispose it.
    /// </summary>
    private static TempFolder Copy()
    {
        var folder = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, folder.Path);
        return folder;
    }
}
