/*
 * Drives LevelEditor in a headless host: clicks and keys go in through the host's pointer, and the
 * outcome is read from the panel's texts, the editor's status and problem, and the document. The
 * constructor sets up content, host and editor and selects the level's root. Press and Type queue
 * input for the coming frame and then run frames, without which the editor would not see it.
 */
using System.Numerics;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>The field panel in a headless editor, driven by clicks and keys where a designer's hand goes.</summary>
public sealed class LevelEditorFieldPanelTests : IDisposable
{
    // Rows of the panel at 1280x720: the first starts 28 below the panel's top, each 22 high.
    private static readonly Vector2 DownButton = new(1254, 367);
    private readonly TempFolder content = new();
    private readonly TempFolder data = new();
    private readonly HeadlessHost host;
    private readonly LevelEditor editor;

    /// <summary>
    /// xUnit makes a new instance for each test, so the tests share no folder or editor. The
    /// content is copied before the host opens it, and frames run after Select so that the panel
    /// can fill with the root's fields.
    /// </summary>
    public LevelEditorFieldPanelTests()
    {
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content.Path);
        host = new HeadlessHost(data.Path, content.Path);
        var document = LevelEditDocument.Open(host.Runtime.Assets, "Levels/Level01");
        editor = LevelEditor.Open(host.Runtime, document, new LevelEditorOptions { Palette = ["Props/Barrel"] });
        host.RunFrames(2);
        editor.Select("");
        host.RunFrames(2);
    }

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_click_turns_a_toggle_over_and_the_panel_pages_to_the_fields_below()
    {
        Press(Row(1)); // fogConfiguration.isFog
        Assert.Equal("false", Field("fogConfiguration.isFog").Text);
        Assert.Contains(Shown(), text => text == "fogConfiguration.isFog: off");

        Press(DownButton);

        // The panel shows eight of the 13 fields, so paging stops at 13 - 8 + 1 = 6, the last
        // start that fills it.
        Assert.Contains(host.Runtime.FindAll<Text>(), text => text.text == "FIELDS  6-13 of 13");
        Assert.Contains(Shown(), text => text.StartsWith("goalMagnitude = ", StringComparison.Ordinal));
        Assert.DoesNotContain(Shown(), text => text.StartsWith("skyBoxMaterial", StringComparison.Ordinal));
    }

    [Fact]
    public void Typing_refuses_a_key_that_leaves_the_range_and_Enter_keeps_one_step_of_undo()
    {
        var before = Field("goalMagnitude").Value;
        Press(DownButton);
        Press(Row(5)); // goalMagnitude, 0 to 1
        // 1 and the point are taken. 7 would make 1.7, and a minus cannot follow digits, so both
        // are refused and "1." stays, which Enter keeps as 1.
        foreach (var key in new[] { Key.D1, Key.Period, Key.D7, Key.Minus }) Type(key);

        Assert.Contains(Shown(), text => text == "goalMagnitude = 1._ [0..1]");
        Assert.Contains("keeps to [0..1]", editor.Status, StringComparison.Ordinal);

        Type(Key.Enter);

        Assert.Equal(1, Field("goalMagnitude").Value);
        editor.Undo();
        Assert.Equal(before, Field("goalMagnitude").Value);
    }

    [Fact]
    public void A_typed_name_that_names_no_asset_is_refused_with_the_readers_reason_and_the_level_stays()
    {
        editor.Select("Course/Ground");
        host.RunFrames(2);
        var before = editor.Document.Text;
        Press(DownButton);
        Press(Row(6)); // MeshRenderer.material, typed from the name it holds
        // Delete empties the name the field started with. The letter keys give lower case, hence
        // props/x, which names no asset.
        Type(Key.Delete);
        foreach (var key in new[] { Key.P, Key.R, Key.O, Key.P, Key.S, Key.Slash, Key.X }) Type(key);
        Assert.Contains(Shown(), text => text == "material = props/x_");

        Type(Key.Enter);

        Assert.StartsWith("Not applied: Levels/Level01.json at Course/Ground", editor.Problem, StringComparison.Ordinal);
        Assert.Contains("'props/x'", editor.Problem, StringComparison.Ordinal);
        Assert.Equal(before, editor.Document.Text);
    }

    /// <summary>
    /// A row's top is at 352 + 28 + row * 22, and 10 more lands near its middle: row 1 is clicked
    /// at y 412.
    /// </summary>
    private static Vector2 Row(int row) => new(1150, 352 + 28 + row * 22 + 10);

    private EditField Field(string name) =>
        editor.Document.Fields("").Single(field => field.Component == nameof(LevelConfiguration) && field.Field == name);

    /// <summary>
    /// Inactive rows are left out, so a test can also ask that a field is not shown.
    /// </summary>
    private List<string> Shown() => host.Runtime.FindAll<Button>()
        .Where(button => button.Node.Parent?.Name == "Fields" && button.Node.ActiveSelf && button.Node.Name.StartsWith("Row", StringComparison.Ordinal))
        .Select(button => button.Node.GetComponentInChildren<Text>()!.text)
        .ToList();

    private void Press(Vector2 at)
    {
        host.Pointer.PressAt(host.Runtime.Time.FrameCount + 1, at);
        host.RunFrames(3);
    }

    private void Type(Key key)
    {
        host.Pointer.PressKeyAt(host.Runtime.Time.FrameCount + 1, key);
        host.RunFrames(2);
    }
}
