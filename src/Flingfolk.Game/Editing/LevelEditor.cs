using System.Globalization;
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Editing;

/// <summary>
/// The level editor in the window: the level standing still under a free camera, its stages' camera frames, an
/// outline of its nodes, a palette of templates, a field panel, gizmos on the selection, and the buttons to throw,
/// sweep and save. Every edit goes through <see cref="LevelEditDocument"/>, so what is shown always saves and loads.
/// </summary>
public sealed partial class LevelEditor
{
    private const int OutlineRows = 22;
    private const int PaletteRows = 12;
    private const int FieldRows = 8;
    private const int ProblemRows = 5;
    private const float RowHeight = 22f;

    /// <summary>Where the field panel starts, under the palette.</summary>
    private const float FieldPanelTop = 88 + PaletteRows * RowHeight;

    private const string HoleTemplate = "Props/Hole";

    /// <summary>The distance between neighbours of a grid of bystanders, as the shipped rows stand.</summary>
    private const float GridSpacing = 1.5f;

    private readonly Runtime runtime;
    private readonly LevelEditDocument document;
    private readonly LevelEditorOptions options;
    private readonly EditorCamera view = new();
    private readonly Node root;
    private readonly Node world;
    private readonly Engine.Rendering.Camera camera;
    private readonly StageFrames? frames;
    private readonly List<LineRenderer> frameLines = [];
    private readonly LineRenderer[] gizmo = new LineRenderer[Handles];
    private readonly Dictionary<EditorTool, Button> toolButtons = [];
    private readonly List<(Button Button, Text Text)> outlineRows = [];
    private readonly List<(Button Button, Text Text)> paletteRows = [];
    private readonly List<(Button Button, Text Text)> fieldRows = [];
    private readonly List<(Button Button, Text Text)> problemRows = [];
    private readonly List<Image> meterRanges = [];
    private Node? look;
    private Text status = null!;
    private Image statusBand = null!;
    private Text title = null!;
    private Slider tapSlider = null!;
    private Text tapLabel = null!;
    private Text meterLabel = null!;
    private Node meter = null!;
    private Text sweepButtonLabel = null!;
    private Vector2 lastPointer;
    private int outlineScroll;
    private int paletteScroll;
    private int fieldScroll;
    private Text fieldHeading = null!;
    private Canvas canvas = null!;
    private Button fieldPageUp = null!;
    private Button fieldPageDown = null!;
    private string? armedTemplate;
    private bool? armedFillGrid;
    private Drag drag;
    private string? editingField;
    private EditField? editingRow;
    private string typed = "";
    private bool overwriteAsked;
    private bool closeAsked;
    private int fillSeed = 1;
    private string? problem;
    private LevelSweepJob? sweep;
    private LevelSweepOutcome? swept;

    private LevelEditor(Runtime runtime, LevelEditDocument document, LevelEditorOptions options)
    {
        this.runtime = runtime;
        this.document = document;
        this.options = options;
        root = runtime.CreateNode("Level Editor");
        runtime.KeepAcrossSceneLoads(root);
        world = root.AddChild("World");
        var sun = root.AddChild("Sun");
        sun.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
        var eye = root.AddChild("Editor Camera");
        camera = eye.AddComponent<Engine.Rendering.Camera>();
        camera.farClip = 1500f;
        camera.depth = 100;
        try
        {
            frames = new StageFrames(runtime.Assets.Load<Template>("Scenes/Level").Root);
        }
        catch (ContentException)
        {
            frames = null;
        }
        BuildGizmo();
        BuildInterface();
        root.AddComponent<EditorFrame>().frame = Frame;
        // The editor's keys are its tools; the interface's arrow and Tab navigation would take them first.
        runtime.Ui.Focus.Suspended = true;
        Rebuild();
        FrameAll();
        ShowSelection();
    }

    /// <summary>The tool a gizmo drag uses.</summary>
    public EditorTool Tool { get; private set; }

    /// <summary>The document being edited.</summary>
    public LevelEditDocument Document => document;

    /// <summary>The free camera.</summary>
    public EditorCamera View => view;

    /// <summary>The problem shown now (an edit refused, a save refused), or null.</summary>
    public string? Problem => problem;

    /// <summary>What the status line says now.</summary>
    public string Status => status.text;

    /// <summary>The last sweep's outcome drawn on the meter, or null.</summary>
    public LevelSweepOutcome? Swept => swept;

    /// <summary>A throw asked for and not yet taken by the program.</summary>
    public ThrowRequest? PendingThrow { get; private set; }

    /// <summary>Every status line and problem as it is shown, for a log or a script that drives the editor.</summary>
    public event Action<string>? Said;

    /// <summary>The editor's own nodes (hidden while a throw plays).</summary>
    public Node Root => root;

    /// <summary>Opens the editor on <paramref name="document"/> in <paramref name="runtime"/>.</summary>
    public static LevelEditor Open(Runtime runtime, LevelEditDocument document, LevelEditorOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(document);
        using var entered = runtime.Enter();
        return new LevelEditor(runtime, document, options ?? new LevelEditorOptions());
    }

    /// <summary>Hands the pending throw to the program, once.</summary>
    public ThrowRequest? TakeThrow()
    {
        var request = PendingThrow;
        PendingThrow = null;
        return request;
    }

    /// <summary>Asks for a throw of the level as it stands: at the slider's tap value, or a perfect tap.</summary>
    public void Throw(bool perfect) =>
        PendingThrow = new ThrowRequest(perfect ? 0.5f : MathF.Round(tapSlider.Value, 2), perfect);

    public void Use(EditorTool tool)
    {
        Tool = tool;
        foreach (var (each, button) in toolButtons) button.normalColor = each == tool ? EditorUi.Orange : EditorUi.Blue;
    }

    /// <summary>Selects a node by path from the level's root (null for none), as a click in the view or the outline does.</summary>
    public void Select(string? path)
    {
        if (path != document.Selected) fieldScroll = 0;
        document.Select(path);
        editingField = null;
        ShowSelection();
    }

    /// <summary>Arms the palette: the next click in the view places <paramref name="template"/> on the ground there.</summary>
    public void Arm(string template)
    {
        armedTemplate = template;
        armedFillGrid = null;
        Say($"Click in the view to place {template}; Escape to stop.");
    }

    /// <summary>Arms a crowd fill: the next drag in the view on the ground is its rectangle.</summary>
    public void ArmFill(bool grid)
    {
        armedFillGrid = grid;
        armedTemplate = null;
        Say($"Drag a rectangle on the ground for a {(grid ? "grid" : "scatter")} of bystanders; Escape to stop.");
    }

    /// <summary>Places the armed template at a point of the level, under the selected node's stage.</summary>
    public void PlaceAt(Vector3 point)
    {
        if (armedTemplate is not { } template) return;
        armedTemplate = null;
        // A stage has one hole, the one its LevelConfiguration names: placing a hole puts that one there.
        if (template == HoleTemplate && StageHole(StageOf(document.Selected)) is { } hole)
        {
            Apply(document.MoveTo(hole, ToParent(ParentOf(hole), point), snap: true));
            if (problem is null) Select(hole);
            return;
        }
        var parent = StageOf(document.Selected);
        var at = parent.Length == 0 ? point : ToParent(parent, point);
        Apply(document.Place(template, parent, at));
    }

    /// <summary>The hole of the stage named, or of the last stage when none is: its path as the level names it.</summary>
    private string? StageHole(string stage)
    {
        var stages = document.Level.Root.GetComponent<LevelConfiguration>()?.levelStages;
        if (stages is null || stages.Count == 0) return null;
        foreach (var each in stages)
        {
            if (each.hole?.Node is { } node && node.PathFrom(document.Level.Root) is var path && stage.Length > 0 && path.StartsWith(stage + "/", StringComparison.Ordinal))
                return path;
        }
        return stages[^1].hole?.Node.PathFrom(document.Level.Root);
    }

    private static string ParentOf(string path) => path.LastIndexOf('/') is var slash and >= 0 ? path[..slash] : "";

    /// <summary>Fills the ground rectangle between two corners with bystanders, as the armed fill asks.</summary>
    public void FillBetween(Vector3 from, Vector3 to)
    {
        if (armedFillGrid is not { } grid) return;
        armedFillGrid = null;
        var min = Vector3.Min(from, to);
        var size = new Vector2(MathF.Abs(to.X - from.X), MathF.Abs(to.Z - from.Z));
        if (size.X < 1f || size.Y < 1f)
        {
            Show("A crowd fill needs a rectangle at least 1 unit on each side: drag further.");
            return;
        }
        CrowdFill fill = grid
            ? new(min with { Y = 0 }, size, Math.Clamp((int)(size.X / GridSpacing) + 1, 1, 40), Math.Clamp((int)(size.Y / GridSpacing) + 1, 1, 25), GridSpacing, 0)
            : new(min with { Y = 0 }, size, Math.Clamp((int)(size.X * size.Y / 4f), 1, 200), 0, 1.2f, fillSeed++);
        Apply(document.Fill(options.BystanderGroup, options.Bystander, fill));
    }

    public void Undo()
    {
        if (!document.Undo()) Say("Nothing to undo.");
        else Changed();
    }

    public void Redo()
    {
        if (!document.Redo()) Say("Nothing to redo.");
        else Changed();
    }

    public void DuplicateSelected()
    {
        if (document.Selected is { } selected) Apply(document.Duplicate(selected));
    }

    public void DeleteSelected()
    {
        if (document.Selected is { } selected) Apply(document.Delete(selected));
    }

    /// <summary>
    /// Saves the level. A file changed on disk since it was opened is not overwritten: the first save says so,
    /// and a second one in a row overwrites it.
    /// </summary>
    public void Save()
    {
        try
        {
            document.Save(overwriteChanged: overwriteAsked);
            overwriteAsked = false;
            problem = null;
            Say($"Saved {AssetStore.RelativeFile(document.AssetName)}.");
        }
        catch (ContentChangedException changed)
        {
            overwriteAsked = true;
            Show($"{changed.Message}. Save again (S) to overwrite it.");
        }
        catch (IOException failed)
        {
            Show($"Not saved: {failed.Message}");
        }
        catch (UnauthorizedAccessException failed)
        {
            Show($"Not saved: {failed.Message}");
        }
    }

    /// <summary>Closes the editor; with edits not saved, only when asked twice in a row.</summary>
    public void Close()
    {
        if (document.IsDirty && !closeAsked)
        {
            closeAsked = true;
            Show("Edits not saved: S saves them, Ctrl+Q again closes without them.");
            return;
        }
        sweep?.Cancel();
        runtime.Quit();
    }

    /// <summary>Starts the checker's sweep of the level as it stands, off the frame.</summary>
    public void StartSweep()
    {
        if (options.Sweep is not { } sweeper)
        {
            Show("This build has no sweep to run: run `flingfolk check --level N` on the saved level instead.");
            return;
        }
        sweep?.Cancel();
        sweep = sweeper.Start(document.AssetName, document.Text);
        Say("Sweeping the meter's taps...");
    }

    /// <summary>Runs one frame of the editor; the editor's behaviour calls it.</summary>
    private void Frame()
    {
        var input = runtime.Input;
        var pointer = input.Pointer;
        var moved = pointer.Position - lastPointer;
        lastPointer = pointer.Position;
        var overInterface = runtime.Ui.PointerOverInterface;
        Keys(input);
        Steer(input, moved, overInterface);
        Point(input, overInterface);
        FollowSweep();
        PlaceCamera();
        PlaceGizmo();
    }

    private void Apply(ContentException? refused)
    {
        if (refused is null)
        {
            problem = null;
            overwriteAsked = false;
            Changed();
            return;
        }
        Show(Describe(refused));
    }

    /// <summary>The reader's problem with the node it concerns by name where the path runs through nodes.</summary>
    private string Describe(ContentException refused)
    {
        var node = NodeNames.Describe(System.Text.Encoding.UTF8.GetBytes(document.Text), refused.JsonPath);
        var where = node is null ? refused.JsonPath : $"{node} ({refused.JsonPath})";
        return $"Not applied: {refused.File} at {where}: {refused.Reason}";
    }

    private void Changed()
    {
        Rebuild();
        ShowSelection();
    }

    /// <summary>Draws the level as the document now reads.</summary>
    private void Rebuild()
    {
        if (look is not null) runtime.DestroyNow(look);
        look = LevelPreview.Build(document.Level, world);
        BuildFrames();
        ApplySky();
        ShowOutline();
    }

    private void ApplySky()
    {
        var configuration = document.Level.Root.GetComponent<LevelConfiguration>();
        if (configuration?.fogConfiguration is { } fog && fog.isFog)
            camera.backgroundColor = fog.color;
    }

    private void FrameAll()
    {
        if (look is not null && MeshBounds.Of(look, out var min, out var max)) view.Frame(min, max);
        view.Yaw = 0f;
        view.SetPitch(30f);
    }

    private void FrameSelection()
    {
        if (SelectedLook() is { } node && MeshBounds.Of(node, out var min, out var max)) view.Frame(min, max);
        else if (SelectedLook() is { } bare) view.Target = bare.WorldPosition;
    }

    private Node? SelectedLook() => document.Selected is { } path ? LookOf(path) : null;

    private Node? LookOf(string path) => look is null ? null : path.Length == 0 ? look : look.Find(path) ?? FirstMember(path);

    /// <summary>A row entry's first member ("Row" stands as "Row.1", "Row.2", ...).</summary>
    private Node? FirstMember(string path) => look?.Find(path + ".1");

    private void PlaceCamera()
    {
        camera.Node.WorldPosition = view.Position;
        camera.Node.WorldRotation = view.Rotation;
    }

    private static string StageOf(string? path)
    {
        if (path is null) return "";
        var first = path.Split('/')[0];
        return first.StartsWith("Stage", StringComparison.Ordinal) ? first : "";
    }

    /// <summary>A world point in the space of the node at <paramref name="parentPath"/>.</summary>
    private Vector3 ToParent(string parentPath, Vector3 point) =>
        LookOf(parentPath) is { } parent ? parent.InverseTransformPoint(point) : point;

    private Vector3 ToParentDirection(string path, Vector3 worldDelta)
    {
        var parentPath = path.LastIndexOf('/') is var slash and >= 0 ? path[..slash] : "";
        if (LookOf(parentPath) is not { } parent) return worldDelta;
        var local = Vector3.Transform(worldDelta, Quaternion.Conjugate(parent.WorldRotation));
        var scale = parent.LossyScale;
        return new Vector3(local.X / NonZero(scale.X), local.Y / NonZero(scale.Y), local.Z / NonZero(scale.Z));
    }

    private static float NonZero(float value) => MathF.Abs(value) < 1e-6f ? 1f : value;

    /// <summary>Shows what a throw from the editor came to, once the editor is back.</summary>
    public void Report(string message) => Say(message);

    private void Say(string message)
    {
        status.text = message;
        statusBand.color = EditorUi.PanelColor;
        Said?.Invoke(message);
    }

    private void Show(string message)
    {
        problem = message;
        status.text = message;
        statusBand.color = EditorUi.Problem;
        Said?.Invoke(message);
    }

    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Vector(Vector3 value) => $"{Number(value.X)}, {Number(value.Y)}, {Number(value.Z)}";

    /// <summary>A gizmo drag under way.</summary>
    private struct Drag
    {
        public int Handle;
        public string Path;
        public Vector3 Start;
        public Vector2 StartPointer;
        public float StartAlong;
        public Vector3 StartPlane;
        public bool Filling;
        public Vector3 FillFrom;
        public bool Active;
    }
}
