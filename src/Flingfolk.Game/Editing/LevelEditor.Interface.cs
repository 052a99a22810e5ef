/*
 * Lays out the editor's on-screen controls and keeps what they show in step with the level
 * document, the palette options and the latest sweep. BuildInterface makes a fixed number of row
 * buttons for each list and must run before the Show methods, which fill those rows by index. A
 * row stores no item: the Show methods write the slice of the list that starts at the scroll
 * offset, and the Pick methods add the same offset to the clicked row to find the item again.
 * Clicks on fields either change the document at once or start typing, whose state (editingField
 * and typed) ShowFields reads to draw the row.
 */
using System.Globalization;
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Editing;

/// <summary>The editor's panels: the tool bar, the outline, the palette, the field panel, the meter and the status line.</summary>
public sealed partial class LevelEditor
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so (0, 1) is the bottom left,
    /// and offsets from a right or bottom anchor are negative to come inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 BottomLeft = new(0, 1);
    private static readonly Vector2 BottomCentre = new(0.5f, 1);

    /// <summary>
    /// Creates rows empty and in order, since each Pick callback and Show method finds a row by its
    /// index in the lists filled here.
    /// </summary>
    private void BuildInterface()
    {
        var canvasNode = root.AddChild("Editor Interface");
        canvas = canvasNode.AddComponent<Canvas>();
        canvas.sortOrder = 5_000;
        canvasNode.AddComponent<Raycaster>();

        var bar = EditorUi.Place(canvasNode, "Tools", TopLeft, new Vector2(6, 6), new Vector2(1010, 40));
        EditorUi.Panel(bar, EditorUi.PanelColor);
        // The left edge of the next tool slot, moved on by each call to Slot, so the order of the
        // calls below is the order on the bar. The first slot takes 6 to 68 and the second starts
        // at 72. The fourteen slots end at 972 of the bar's 1010, which leaves 38 for another
        // button or wider ones before the bar must grow.
        var x = 6f;
        Node Slot(string name, float width)
        {
            var node = EditorUi.Place(bar, name, TopLeft, new Vector2(x, 5), new Vector2(width, 30));
            x += width + 4;
            return node;
        }
        toolButtons[EditorTool.Move] = EditorUi.Button(Slot("Move", 62), "MOVE", EditorUi.Orange, () => Use(EditorTool.Move));
        toolButtons[EditorTool.Turn] = EditorUi.Button(Slot("Turn", 62), "TURN", EditorUi.Blue, () => Use(EditorTool.Turn));
        toolButtons[EditorTool.Scale] = EditorUi.Button(Slot("Scale", 62), "SCALE", EditorUi.Blue, () => Use(EditorTool.Scale));
        EditorUi.Button(Slot("Duplicate", 54), "COPY", EditorUi.Grey, DuplicateSelected);
        EditorUi.Button(Slot("Delete", 66), "DELETE", EditorUi.Grey, DeleteSelected);
        EditorUi.Button(Slot("Grid", 54), "GRID", EditorUi.Grey, () => ArmFill(grid: true));
        EditorUi.Button(Slot("Scatter", 76), "SCATTER", EditorUi.Grey, () => ArmFill(grid: false));
        EditorUi.Button(Slot("Undo", 54), "UNDO", EditorUi.Grey, Undo);
        EditorUi.Button(Slot("Redo", 54), "REDO", EditorUi.Grey, Redo);
        var sliderNode = Slot("Tap", 110);
        BuildTapSlider(sliderNode);
        EditorUi.Button(Slot("Throw", 66), "THROW", EditorUi.Orange, () => Throw(perfect: false));
        EditorUi.Button(Slot("Perfect", 74), "PERFECT", EditorUi.Orange, () => Throw(perfect: true));
        // The label is kept, not the button, so that its text can be changed later; the lookup
        // relies on EditorUi.Button putting a Text on the button's node or below it.
        sweepButtonLabel = EditorUi.Button(Slot("Sweep", 66), "SWEEP", EditorUi.Blue, StartSweep).Node.GetComponentInChildren<Text>()!;
        EditorUi.Button(Slot("Save", 54), "SAVE", EditorUi.Blue, Save);

        var outline = EditorUi.Place(canvasNode, "Outline", TopLeft, new Vector2(6, 52), new Vector2(230, 30 + OutlineRows * RowHeight));
        EditorUi.Panel(outline, EditorUi.PanelColor);
        EditorUi.Label(EditorUi.Place(outline, "Heading", TopLeft, new Vector2(6, 2), new Vector2(218, 26)), "OUTLINE", 15f).color = EditorUi.Accent;
        // The file's name in the outline's heading: the tool bar fills the top of a 4:3 window.
        title = EditorUi.Label(EditorUi.Place(outline, "Title", TopLeft, new Vector2(70, 2), new Vector2(154, 26)), "", 12f, UiAlignment.MiddleRight);
        for (var i = 0; i < OutlineRows; i++)
        {
            // The callback needs its own copy: a for loop has one variable for all its turns, so a
            // lambda over i would see OutlineRows whichever row was clicked.
            var row = i;
            var node = EditorUi.Place(outline, $"Row{i}", TopLeft, new Vector2(4, 28 + i * RowHeight), new Vector2(222, RowHeight - 2));
            var button = EditorUi.Button(node, "", EditorUi.Grey, () => PickOutlineRow(row), 13f, UiAlignment.MiddleLeft);
            outlineRows.Add((button, node.GetComponentInChildren<Text>()!));
        }

        var palette = EditorUi.Place(canvasNode, "Palette", TopRight, new Vector2(-6, 52), new Vector2(250, 30 + PaletteRows * RowHeight));
        EditorUi.Panel(palette, EditorUi.PanelColor);
        EditorUi.Label(EditorUi.Place(palette, "Heading", TopLeft, new Vector2(6, 2), new Vector2(238, 26)), "PALETTE  (PgUp / PgDn)", 15f).color = EditorUi.Accent;
        for (var i = 0; i < PaletteRows; i++)
        {
            var row = i;
            var node = EditorUi.Place(palette, $"Row{i}", TopLeft, new Vector2(4, 28 + i * RowHeight), new Vector2(242, RowHeight - 2));
            var button = EditorUi.Button(node, "", EditorUi.Grey, () => PickPaletteRow(row), 13f, UiAlignment.MiddleLeft);
            paletteRows.Add((button, node.GetComponentInChildren<Text>()!));
        }
        // Must follow the loop above, because it indexes paletteRows up to PaletteRows.
        ShowPalette();

        var fields = EditorUi.Place(canvasNode, "Fields", TopRight, new Vector2(-6, FieldPanelTop), new Vector2(250, 30 + FieldRows * RowHeight));
        EditorUi.Panel(fields, EditorUi.PanelColor);
        fieldHeading = EditorUi.Label(EditorUi.Place(fields, "Heading", TopLeft, new Vector2(6, 2), new Vector2(170, 26)), "FIELDS", 15f);
        fieldHeading.color = EditorUi.Accent;
        // A node may carry more fields than the rows: the wheel over the panel or these two page through them.
        fieldPageUp = EditorUi.Button(EditorUi.Place(fields, "Up", TopLeft, new Vector2(178, 4), new Vector2(32, 22)), "UP", EditorUi.Grey, () => ScrollFields(-FieldRows), 11f);
        fieldPageDown = EditorUi.Button(EditorUi.Place(fields, "Down", TopLeft, new Vector2(214, 4), new Vector2(32, 22)), "DN", EditorUi.Grey, () => ScrollFields(FieldRows), 11f);
        for (var i = 0; i < FieldRows; i++)
        {
            var row = i;
            var node = EditorUi.Place(fields, $"Row{i}", TopLeft, new Vector2(4, 28 + i * RowHeight), new Vector2(242, RowHeight - 2));
            var button = EditorUi.Button(node, "", EditorUi.Grey, () => PickFieldRow(row), 12f, UiAlignment.MiddleLeft);
            fieldRows.Add((button, node.GetComponentInChildren<Text>()!));
        }

        meter = EditorUi.Place(canvasNode, "Meter", BottomCentre, new Vector2(0, -44), new Vector2(420, 34), new Vector2(0.5f, 1));
        EditorUi.Panel(meter, EditorUi.PanelColor);
        // The strip is 300 wide and stands for taps from 0 to 1; ShowMeter multiplies by the same
        // 300, so the two must change together.
        var strip = EditorUi.Place(meter, "Strip", TopLeft, new Vector2(8, 8), new Vector2(300, 18));
        EditorUi.Panel(strip, new Color(0.23f, 0.21f, 0.28f));
        // The winning ranges are drawn by a pool of twelve hidden images. ShowMeter places and
        // shows as many as the sweep found and draws none past the twelfth.
        for (var i = 0; i < 12; i++)
        {
            var range = EditorUi.Place(strip, $"Wins{i}", TopLeft, Vector2.Zero, new Vector2(0, 18));
            var image = range.AddComponent<Image>();
            image.color = new Color(0.55f, 0.8f, 0.42f);
            range.SetActive(false);
            meterRanges.Add(image);
        }
        // Marks a tap of 0.5: a bar 2 wide starting at 149 is centred on 150, half of the strip,
        // and it stands out 3 above and below the strip's 18.
        var middle = EditorUi.Place(strip, "Middle", TopLeft, new Vector2(149, -3), new Vector2(2, 24));
        middle.AddComponent<Image>().color = EditorUi.Accent;
        meterLabel = EditorUi.Label(EditorUi.Place(meter, "Figure", TopLeft, new Vector2(312, 0), new Vector2(104, 34)), "not swept", 13f);

        // The bottom panels stack upwards with gaps of 6: the status band reaches from 6 to 38
        // above the bottom edge, the meter from 44 to 78, and the problems start at 84. A change
        // to one height moves the offsets of those above it.
        var problems = EditorUi.Place(canvasNode, "Problems", BottomCentre, new Vector2(0, -84), new Vector2(560, ProblemRows * RowHeight + 6), new Vector2(0.5f, 1));
        for (var i = 0; i < ProblemRows; i++)
        {
            var row = i;
            var node = EditorUi.Place(problems, $"Row{i}", TopLeft, new Vector2(0, 3 + i * RowHeight), new Vector2(560, RowHeight - 2));
            var button = EditorUi.Button(node, "", EditorUi.Problem, () => PickProblemRow(row), 12f, UiAlignment.MiddleLeft);
            problemRows.Add((button, node.GetComponentInChildren<Text>()!));
            node.SetActive(false);
        }

        var band = EditorUi.Place(canvasNode, "Status", BottomLeft, new Vector2(6, -6), new Vector2(1268, 32), BottomLeft);
        // Anchoring the right side to the parent's right edge makes the band follow the window's
        // width. The size's x then counts as a difference from that width, so -12 leaves 6 free at
        // each side and replaces the 1268 given above.
        band.GetComponent<RectPlacement>()!.anchorMax = new Vector2(1, 1);
        band.GetComponent<RectPlacement>()!.size = new Vector2(-12, 32);
        statusBand = EditorUi.Panel(band, EditorUi.PanelColor);
        status = EditorUi.Label(band, "", 14f);
        status.wrap = true;
        Use(EditorTool.Move);
    }

    /// <summary>
    /// Builds the slider inside its tool bar slot, with a fill image that the slider drives and a
    /// label that follows its value.
    /// </summary>
    private void BuildTapSlider(Node node)
    {
        EditorUi.Panel(node, new Color(0.23f, 0.21f, 0.28f));
        tapSlider = node.AddComponent<Slider>();
        var fill = node.AddChild("Fill");
        fill.AddComponent<RectPlacement>().Stretch(inset: 3f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = EditorUi.Blue;
        fillImage.fillAmount = 0.5f;
        tapSlider.fill = fillImage;
        tapLabel = EditorUi.Label(node, "", 13f, UiAlignment.MiddleCenter);
        // The invariant culture keeps a decimal point in the label whatever the system's language.
        tapSlider.ValueChanged += value => tapLabel.text = string.Create(CultureInfo.InvariantCulture, $"tap {value:0.00}");
        tapSlider.Value = 0.5f;
        // Written out as well, so the label is right even if setting the value raises no
        // ValueChanged.
        tapLabel.text = "tap 0.50";
    }

    /// <summary>
    /// Fills the outline rows from the document's outline, starting at the scroll offset; rows past
    /// the end are hidden and keep their old text.
    /// </summary>
    private void ShowOutline()
    {
        var lines = document.Outline;
        // The outline can shrink after a delete or an undo, so the offset is pulled back here. The
        // inner Max matters when the list is shorter than the rows: Math.Clamp throws if its upper
        // bound is below its lower one.
        outlineScroll = Math.Clamp(outlineScroll, 0, Math.Max(0, lines.Count - OutlineRows));
        for (var i = 0; i < OutlineRows; i++)
        {
            var (button, text) = outlineRows[i];
            var at = outlineScroll + i;
            button.Node.SetActive(at < lines.Count);
            if (at >= lines.Count) continue;
            var line = lines[at];
            var name = line.Depth == 0 ? $"{line.Name} (level)" : line.Name;
            // Two spaces a level, held at eight levels (16 spaces) so that deep nodes keep room
            // for their names.
            text.text = new string(' ', Math.Min(line.Depth, 8) * 2) + name + (line.IsRow ? "  [row]" : "");
            var selected = line.Path == document.Selected || (line.Depth == 0 && document.Selected == "");
            button.normalColor = selected ? EditorUi.Orange : EditorUi.Grey;
            // Derived from the colour just set, so it has to come after it; otherwise a row would
            // hover in the colour of its former state.
            button.hoverColor = EditorUi.Lighter(button.normalColor);
        }
    }

    /// <summary>
    /// Fills the palette rows in the same way as the outline, with the armed template picked out by
    /// its name.
    /// </summary>
    private void ShowPalette()
    {
        var templates = options.Palette;
        paletteScroll = Math.Clamp(paletteScroll, 0, Math.Max(0, templates.Count - PaletteRows));
        for (var i = 0; i < PaletteRows; i++)
        {
            var (button, text) = paletteRows[i];
            var at = paletteScroll + i;
            button.Node.SetActive(at < templates.Count);
            if (at >= templates.Count) continue;
            text.text = templates[at];
            button.normalColor = templates[at] == armedTemplate ? EditorUi.Orange : EditorUi.Grey;
            button.hoverColor = EditorUi.Lighter(button.normalColor);
        }
    }

    private void ShowFields()
    {
        // With nothing selected the list is empty, which hides every row and both page buttons.
        var fields = document.Selected is { } path ? document.Fields(path) : [];
        // Sets the upper limit that ScrollFields leaves open, and corrects the offset when the
        // selection moves to a node with fewer fields.
        fieldScroll = Math.Clamp(fieldScroll, 0, Math.Max(0, fields.Count - FieldRows));
        fieldHeading.text = fields.Count > FieldRows
            ? $"FIELDS  {fieldScroll + 1}-{Math.Min(fields.Count, fieldScroll + FieldRows)} of {fields.Count}"
            : "FIELDS  (click)";
        fieldPageUp.Node.SetActive(fields.Count > FieldRows);
        fieldPageDown.Node.SetActive(fields.Count > FieldRows);
        for (var i = 0; i < FieldRows; i++)
        {
            var (button, text) = fieldRows[i];
            var at = fieldScroll + i;
            button.Node.SetActive(at < fields.Count);
            if (at >= fields.Count) continue;
            var field = fields[at];
            // The row being typed in is known by its label and not its position, so it stays
            // marked when the panel scrolls.
            var editing = field.Label == editingField;
            text.text = editing ? TypedPreview(field) : Shown(field);
            // Brightness tells the rows apart as well as hue: the row being typed in, a toggle that is on, the rest.
            button.normalColor = editing ? EditorUi.Orange : field is { Kind: EditFieldKind.Toggle, Text: "true" } ? EditorUi.Blue : EditorUi.Grey;
            button.hoverColor = EditorUi.Lighter(button.normalColor);
        }
    }

    /// <summary>The most characters a field row shows at its text size before it would run past the panel.</summary>
    private const int FieldRowCharacters = 36;

    /// <summary>
    /// A row at rest: the field and what it holds, a choice with the arrows a click moves it along. A row too long
    /// for the panel drops its component's name, which the rows about it still show, then the start of its value.
    /// </summary>
    private static string Shown(EditField field)
    {
        // Apart from the toggle's, each form opens with three characters of punctuation before the
        // value; the shortening below cuts at that point, so a new form must keep to it.
        var held = field.Kind switch
        {
            EditFieldKind.Toggle => field.Text == "true" ? ": ON" : ": off",
            EditFieldKind.Choice => $": < {field.Text ?? "-"} >",
            EditFieldKind.Name => $" = {(string.IsNullOrEmpty(field.Text) ? "-" : field.Text)}",
            _ => $" = {(field.Value is { } value ? Number(value) : "-")}",
        };
        var full = field.Label + held;
        if (full.Length <= FieldRowCharacters) return full;
        // Relies on the label being the component's name, one separator character and then the
        // field's name.
        var name = field.Label[(field.Component.Length + 1)..];
        var shorter = name + held;
        if (shorter.Length <= FieldRowCharacters) return shorter;
        // The characters left for the value's end: a ten-character name gives 36 - 10 - 4 = 22.
        // The floor of 4 takes over for names longer than 28, so some of the value still shows.
        var room = Math.Max(4, FieldRowCharacters - name.Length - 4);
        var text = held[3..];
        // A value longer than the room keeps its three opening characters, then an ellipsis and
        // its last characters, since the end of a path tells more than its start.
        return text.Length <= room ? shorter : $"{name}{held[..3]}...{text[^room..]}";
    }

    /// <summary>
    /// What is typed, with the field's range, and the value it is held to where it is short of the range. While
    /// typing the row gives the range instead of the component, which the rows about it still show.
    /// </summary>
    private string TypedPreview(EditField field)
    {
        // A negative part means the field is edited whole; otherwise the row is one part of it and
        // the part's name is added.
        var name = field.Part < 0 ? field.Field : $"{field.Field}.{field.PartName}";
        if (field.Kind == EditFieldKind.Name)
        {
            // A long name shows its end, where the typing is.
            var line = $"{name} = {typed}_";
            // The ellipsis and the last 33 characters make exactly 36, with the cursor mark still
            // at the end.
            return line.Length <= FieldRowCharacters ? line : "..." + line[^(FieldRowCharacters - 3)..];
        }
        var range = $"[{Number(field.Limit.Min)}..{Number(field.Limit.Max)}]";
        // No held value means what is typed does not yet give a number, as when nothing is typed,
        // so only the text and the range show. This check also guards the Parse below, which would
        // throw on such text.
        if (FieldTyping.Held(field, typed) is not { } held) return $"{name} = {typed}_ {range}";
        var value = double.Parse(typed, NumberStyles.Float, CultureInfo.InvariantCulture);
        // The arrow appears only when the two differ: if 12 is typed and held to 10, the row shows
        // 12, the arrow and 10, then the range.
        return held == value ? $"{name} = {typed}_ {range}" : $"{name} = {typed}_ -> {Number(held)} {range}";
    }

    /// <summary>
    /// Moves the field panel by a number of rows, negative for up. Only the lower limit is kept
    /// here; ShowFields applies the upper one, as it knows how many fields there are.
    /// </summary>
    private void ScrollFields(int by)
    {
        fieldScroll = Math.Max(0, fieldScroll + by);
        ShowFields();
    }

    /// <summary>
    /// Brings the panels and the title up to date with the document, then describes the selection
    /// in the status line.
    /// </summary>
    private void ShowSelection()
    {
        ShowOutline();
        ShowFields();
        ShowTitle();
        // A standing problem keeps the status line; the panels above have been refreshed by then
        // all the same.
        if (problem is not null) return;
        // Null is no selection, while an empty path is the level's root, so the two must not be
        // tested as one.
        if (document.Selected is not { } path)
        {
            Say("Click a node to select it. Right-drag or Alt+drag orbits, middle-drag or Shift pans, the wheel zooms; hold Ctrl to move off the grid.");
            return;
        }
        var name = path.Length == 0 ? "the level" : path;
        Say($"{name}: position {Vector(document.PositionOf(path))}, rotation {Vector(document.RotationOf(path))}, scale {Vector(document.ScaleOf(path))}. W move, E turn, R scale, D copy, Delete removes.");
    }

    /// <summary>
    /// Drops the folder up to the first slash, so "Levels/Level01" shows as "Level01"; a name
    /// without a slash gives -1 + 1 = 0 and shows whole. The star marks unsaved edits.
    /// </summary>
    private void ShowTitle() => title.text = $"{document.AssetName[(document.AssetName.IndexOf('/') + 1)..]}{(document.IsDirty ? " *" : "")}";

    /// <summary>
    /// Shows a sweep's outcome: its winning taps on the strip, its fairness figure and its
    /// problems, in as many rows as there are.
    /// </summary>
    private void ShowMeter(LevelSweepOutcome outcome)
    {
        for (var i = 0; i < meterRanges.Count; i++)
        {
            var image = meterRanges[i];
            var shown = i < outcome.WinningRanges.Count;
            image.Node.SetActive(shown);
            if (!shown) continue;
            var range = outcome.WinningRanges[i];
            var placement = image.Node.GetComponent<RectPlacement>()!;
            placement.position = new Vector2(Math.Clamp(range.From, 0, 1) * 300f, 0);
            // Both ends are held to 0 to 1 before scaling, so a range cannot run off the strip:
            // 0.25 to 0.4 starts at 75 and is 45 wide. A width of at least 2 keeps a very narrow
            // range visible.
            placement.size = new Vector2(Math.Max(2f, (Math.Clamp(range.To, 0, 1) - Math.Clamp(range.From, 0, 1)) * 300f), 18);
        }
        meterLabel.text = string.Create(CultureInfo.InvariantCulture, $"fair {outcome.FairnessPercent:0} %");
        for (var i = 0; i < problemRows.Count; i++)
        {
            var (button, text) = problemRows[i];
            var shown = i < outcome.Problems.Count;
            button.Node.SetActive(shown);
            if (!shown) continue;
            var found = outcome.Problems[i];
            text.text = $"{found.Kind}: {(found.NodePath is { } at ? at + ": " : "")}{found.Message}";
        }
        // The placements were changed directly above, so the layout is marked stale once, after
        // all of them.
        runtime.Ui.InvalidateLayout();
    }

    /// <summary>
    /// Turns a screen row into an outline index through the scroll offset; the check covers a row
    /// beyond the list's end.
    /// </summary>
    private void PickOutlineRow(int row)
    {
        var at = outlineScroll + row;
        if (at < document.Outline.Count) Select(document.Outline[at].Path);
    }

    private void PickPaletteRow(int row)
    {
        var at = paletteScroll + row;
        if (at < options.Palette.Count) Arm(options.Palette[at]);
        // Redrawn after Arm so that the highlight moves to the newly armed template.
        ShowPalette();
    }

    /// <summary>A click on a field: a toggle turns over and a choice moves on at once (one step of undo each); a number or name is typed.</summary>
    private void PickFieldRow(int row)
    {
        if (document.Selected is not { } path) return;
        // The fields are read afresh, so the click acts on what the document holds now; the offset
        // is the one ShowFields last used to draw the rows.
        var fields = document.Fields(path);
        var at = fieldScroll + row;
        if (at >= fields.Count) return;
        var field = fields[at];
        switch (field.Kind)
        {
            case EditFieldKind.Toggle:
                Apply(document.ToggleField(path, field.Component, field.Field));
                return;
            case EditFieldKind.Choice:
                // Shift goes back through the names.
                Apply(document.CycleField(path, field.Component, field.Field, runtime.Input.ShiftHeld ? -1 : 1));
                return;
        }
        // Only numbers and names get here. The typing state must be complete before ShowFields
        // runs, because it finds the row by editingField and draws it from typed.
        editingField = field.Label;
        editingRow = field;
        // A name starts from the one it holds, since most edits change a part of it; Delete clears it.
        typed = field.Kind == EditFieldKind.Name ? field.Text ?? "" : "";
        ShowFields();
        Say(field.Kind == EditFieldKind.Name
            ? $"Type a name for {editingField} (a node's path or an asset; empty gives the template's back) and press Enter; Escape keeps it."
            : $"Type a value for {editingField} and press Enter; Escape keeps it as it was.");
    }

    /// <summary>
    /// Problem rows do not scroll, so the row is the index into the kept sweep's problems. A
    /// problem that names no node leaves the selection as it is.
    /// </summary>
    private void PickProblemRow(int row)
    {
        if (swept is null || row >= swept.Problems.Count) return;
        if (swept.Problems[row].NodePath is { } path) Select(path);
    }
}
