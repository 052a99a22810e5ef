using System.Globalization;
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Editing;

/// <summary>The editor's keys, camera steering, picking, gizmo drags, crowd rectangles and camera frames.</summary>
public sealed partial class LevelEditor
{
    private const int NoHandle = -1;
    /// <summary>The first plane handle, across the ground (x–z); then x–y and y–z.</summary>
    private const int PlaneHandle = 3;

    private const int Handles = 6;

    /// <summary>Pixels from a handle that still grab it.</summary>
    private const float Grab = 10f;

    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>The normal of a plane handle's plane: up for the ground's, z for x–y, x for y–z.</summary>
    private static Vector3 PlaneNormal(int handle) => handle switch { PlaneHandle => Vector3.UnitY, PlaneHandle + 1 => Vector3.UnitZ, _ => Vector3.UnitX };

    /// <summary>The two axes a plane handle's square spans.</summary>
    private static (Vector3 U, Vector3 V) PlaneAxes(int handle) => handle switch
    {
        PlaneHandle => (Vector3.UnitX, Vector3.UnitZ),
        PlaneHandle + 1 => (Vector3.UnitX, Vector3.UnitY),
        _ => (Vector3.UnitY, Vector3.UnitZ),
    };

    /// <summary>x red, y green, z blue, the plane's square yellow.</summary>
    private static Color HandleColor(int handle) => handle switch
    {
        0 => new Color(0.95f, 0.25f, 0.2f),
        1 => new Color(0.35f, 0.85f, 0.3f),
        2 => new Color(0.25f, 0.5f, 1f),
        _ => new Color(1f, 0.88f, 0.4f),
    };

    /// <summary>4:3 white, 16:9 yellow, 21:9 orange.</summary>
    private static Color FrameColor(int aspect) => aspect switch
    {
        0 => new Color(1f, 1f, 1f),
        1 => new Color(1f, 0.88f, 0.4f),
        _ => new Color(1f, 0.6f, 0.18f),
    };

    private void Keys(InputState input)
    {
        if (editingField is not null)
        {
            Type(input);
            return;
        }
        var shift = input.ShiftHeld;
        if (input.KeyWentDown(Key.W)) Use(EditorTool.Move);
        if (input.KeyWentDown(Key.E)) Use(EditorTool.Turn);
        if (input.KeyWentDown(Key.R)) Use(EditorTool.Scale);
        if (input.KeyWentDown(Key.D)) DuplicateSelected();
        if (input.KeyWentDown(Key.Delete) || input.KeyWentDown(Key.Backspace)) DeleteSelected();
        if (input.KeyWentDown(Key.Z)) Undo();
        if (input.KeyWentDown(Key.Y)) Redo();
        if (input.KeyWentDown(Key.S)) Save();
        if (input.KeyWentDown(Key.G)) ArmFill(grid: true);
        if (input.KeyWentDown(Key.C)) ArmFill(grid: false);
        if (input.KeyWentDown(Key.T)) Throw(perfect: false);
        if (input.KeyWentDown(Key.P)) Throw(perfect: true);
        if (input.KeyWentDown(Key.F)) FrameSelection();
        if (input.KeyWentDown(Key.Home)) FrameAll();
        if (input.KeyWentDown(Key.F3)) runtime.Screen.ShowFrameRate = !runtime.Screen.ShowFrameRate;
        if (input.KeyWentDown(Key.Q) && input.Buttons.CtrlHeld)
        {
            Close();
            return;
        }
        // Any other key between two Ctrl+Q means the designer went on editing.
        if (input.FirstKeyDown != Key.None) closeAsked = false;
        if (input.KeyWentDown(Key.Q)) view.Zoom(1f);
        if (input.KeyWentDown(Key.A)) view.Zoom(-1f);
        if (input.KeyWentDown(Key.Tab)) StepSelection(shift ? -1 : 1);
        if (input.KeyWentDown(Key.PageUp) || input.KeyWentDown(Key.PageDown))
        {
            paletteScroll += input.KeyWentDown(Key.PageDown) ? PaletteRows : -PaletteRows;
            ShowPalette();
        }
        if (input.KeyWentDown(Key.Escape))
        {
            if (armedTemplate is not null || armedFillGrid is not null)
            {
                armedTemplate = null;
                armedFillGrid = null;
                ShowPalette();
                Say("Stopped.");
            }
            else Select(null);
        }
        var step = new Vector2(
            (input.KeyWentDown(Key.Right) ? 1 : 0) - (input.KeyWentDown(Key.Left) ? 1 : 0),
            (input.KeyWentDown(Key.Down) ? 1 : 0) - (input.KeyWentDown(Key.Up) ? 1 : 0));
        if (step == Vector2.Zero) return;
        if (shift) view.Pan(step * 60f);
        else view.Orbit(step * 50f);
    }

    /// <summary>
    /// Typing into the field panel: a number takes what <see cref="FieldTyping"/> lets it, and Enter keeps it held in
    /// its range; a name takes letters (Shift for capitals), digits and the marks of paths, and Enter has it read.
    /// </summary>
    private void Type(InputState input)
    {
        // Nothing is looked up or drawn again on a frame without a key: typing waits on the designer.
        if (input.FirstKeyDown == Key.None) return;
        var shown = editingRow;
        if (shown is null || document.Selected is null)
        {
            editingField = null;
            ShowSelection();
            return;
        }
        if (input.KeyWentDown(Key.Escape))
        {
            editingField = null;
            ShowSelection();
            return;
        }
        for (var digit = Key.D0; digit <= Key.D9; digit++)
        {
            if (input.KeyWentDown(digit)) TypeKey(shown, (char)('0' + (digit - Key.D0)));
        }
        if (shown.Kind == EditFieldKind.Name)
        {
            foreach (var (letter, small) in LetterKeys)
            {
                if (input.KeyWentDown(letter)) TypeKey(shown, input.ShiftHeld ? char.ToUpperInvariant(small) : small);
            }
            if (input.KeyWentDown(Key.Slash)) TypeKey(shown, '/');
            if (input.KeyWentDown(Key.Space)) TypeKey(shown, ' ');
            if (input.KeyWentDown(Key.Delete)) typed = "";
        }
        if (input.KeyWentDown(Key.Minus)) TypeKey(shown, '-');
        if (input.KeyWentDown(Key.Period)) TypeKey(shown, '.');
        if (input.KeyWentDown(Key.Backspace) && typed.Length > 0) typed = typed[..^1];
        if (input.KeyWentDown(Key.Enter))
        {
            input.ConsumeKey(Key.Enter);
            editingField = null;
            var path = document.Selected!;
            if (shown.Kind == EditFieldKind.Name) Apply(document.SetName(path, shown.Component, shown.Field, typed.Trim()));
            else if (FieldTyping.Held(shown, typed) is { } value) Apply(document.SetField(path, shown.Component, shown.Field, value, shown.Part));
            else ShowSelection();
            return;
        }
        ShowFields();
    }

    private void TypeKey(EditField field, char key)
    {
        if (FieldTyping.Type(field, typed, key) is { } next)
        {
            typed = next;
            return;
        }
        // The key is not taken; the status line says why, so a refused key is never silent.
        Say(field.Kind == EditFieldKind.Name
            ? $"'{key}' is not taken in a name."
            : $"'{key}' is not taken: {field.Label} keeps to [{Number(field.Limit.Min)}..{Number(field.Limit.Max)}]{(field.IsWhole ? ", whole numbers" : "")}.");
    }

    /// <summary>The letter keys and the small letter each types (R stands apart from the others in <see cref="Key"/>).</summary>
    private static readonly (Key Key, char Letter)[] LetterKeys = Enum.GetValues<Key>()
        .Where(key => key.ToString() is { Length: 1 } name && char.IsAsciiLetterUpper(name[0]))
        .Select(key => (key, char.ToLowerInvariant(key.ToString()[0])))
        .ToArray();

    private void StepSelection(int by)
    {
        var lines = document.Outline;
        if (lines.Count == 0) return;
        var at = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Path == document.Selected) at = (i + by + lines.Count) % lines.Count;
        }
        Select(lines[at].Path);
        outlineScroll = Math.Max(0, at - OutlineRows / 2);
        ShowOutline();
    }

    private void Steer(InputState input, Vector2 moved, bool overInterface)
    {
        var buttons = input.Buttons;
        var pointer = input.Pointer;
        var altDrag = buttons.AltHeld && pointer.IsDown && !drag.Active;
        if (buttons.MiddleDown || ((buttons.RightDown || altDrag) && input.ShiftHeld)) view.Pan(moved);
        else if (buttons.RightDown || altDrag) view.Orbit(moved);
        if (buttons.Wheel == 0) return;
        // The panels stand in interface pixels: the canvas's scale finds them in the window.
        var scale = Math.Max(0.1f, canvas.Scale);
        if (overInterface && pointer.Position.X < 250f * scale)
        {
            outlineScroll -= (int)MathF.Round(buttons.Wheel) * 3;
            ShowOutline();
        }
        else if (overInterface && pointer.Position.X > runtime.Screen.Width - 256f * scale && pointer.Position.Y > FieldPanelTop * scale)
        {
            ScrollFields(-(int)MathF.Round(buttons.Wheel) * 2);
        }
        else if (!overInterface) view.Zoom(buttons.Wheel);
    }

    private void Point(InputState input, bool overInterface)
    {
        var pointer = input.Pointer;
        var snap = !input.Buttons.CtrlHeld;
        if (pointer.WentDown && !overInterface && !input.Buttons.AltHeld) Press(pointer.Position);
        if (!drag.Active) return;
        if (pointer.IsDown)
        {
            if (!drag.Filling) Preview(pointer.Position);
            return;
        }
        drag.Active = false;
        if (drag.Filling)
        {
            if (Ground(pointer.Position) is { } to) FillBetween(drag.FillFrom, to);
            return;
        }
        Commit(pointer.Position, snap);
    }

    private void Press(Vector2 at)
    {
        if (armedTemplate is not null)
        {
            if (Ground(at) is { } point) PlaceAt(point);
            ShowPalette();
            return;
        }
        if (armedFillGrid is not null)
        {
            if (Ground(at) is { } corner) drag = new Drag { Active = true, Filling = true, FillFrom = corner };
            return;
        }
        if (document.Selected is { Length: > 0 } path && HandleAt(at) is var handle and not NoHandle && SelectedLook() is { } node)
        {
            var ray = Ray(at);
            drag = new Drag
            {
                Active = true,
                Handle = handle,
                Path = path,
                Start = node.WorldPosition,
                StartPointer = at,
                StartAlong = handle < 3 ? ray.NearestAlong(node.WorldPosition, Axis(handle)) : 0f,
                StartPlane = handle >= PlaneHandle && ray.Crosses(node.WorldPosition, PlaneNormal(handle)) is { } d ? ray.At(d) : node.WorldPosition,
            };
            return;
        }
        Select(Pick(at));
    }

    /// <summary>Shows the drag on the drawn node at once; the document hears of it on release, as one step.</summary>
    private void Preview(Vector2 at)
    {
        if (LookOf(drag.Path) is not { } node) return;
        switch (Tool)
        {
            case EditorTool.Move:
                node.WorldPosition = drag.Start + Moved(at);
                break;
            case EditorTool.Turn:
                node.LocalEulerAngles = document.RotationOf(drag.Path) + TurnOf(at);
                break;
            case EditorTool.Scale:
                node.LocalScale = document.ScaleOf(drag.Path) * ScaleOf(at);
                break;
        }
    }

    private void Commit(Vector2 at, bool snap)
    {
        if ((at - drag.StartPointer).LengthSquared() < 4f) return;
        Apply(Tool switch
        {
            EditorTool.Move => document.Move(drag.Path, ToParentDirection(drag.Path, Moved(at)), snap),
            EditorTool.Turn => document.Rotate(drag.Path, TurnOf(at), snap),
            _ => document.Scale(drag.Path, ScaleOf(at), snap),
        });
    }

    private Vector3 Moved(Vector2 at)
    {
        var ray = Ray(at);
        if (drag.Handle < 3) return Axis(drag.Handle) * (ray.NearestAlong(drag.Start, Axis(drag.Handle)) - drag.StartAlong);
        var normal = PlaneNormal(drag.Handle);
        if (ray.Crosses(drag.Start, normal) is not { } d) return Vector3.Zero;
        var moved = ray.At(d) - drag.StartPlane;
        return moved - normal * Vector3.Dot(moved, normal);
    }

    /// <summary>Degrees about the dragged axis (the up axis for the plane handle): half a degree a pixel across.</summary>
    private Vector3 TurnOf(Vector2 at)
    {
        var axis = drag.Handle < 3 ? Axis(drag.Handle) : Vector3.UnitY;
        return axis * ((at.X - drag.StartPointer.X) * 0.5f);
    }

    /// <summary>A factor along the dragged axis (all three for the plane handle): one percent a pixel across.</summary>
    private Vector3 ScaleOf(Vector2 at)
    {
        var factor = Math.Max(0.05f, 1f + (at.X - drag.StartPointer.X) * 0.01f);
        return drag.Handle < 3 ? Vector3.One + Axis(drag.Handle) * (factor - 1f) : new Vector3(factor);
    }

    /// <summary>The file entry whose meshes the pointer's ray meets first, or null.</summary>
    private string? Pick(Vector2 at)
    {
        if (look is null) return null;
        var ray = Ray(at);
        Node? nearest = null;
        var best = float.MaxValue;
        look.VisitDepthFirst(node =>
        {
            if (node.GetComponent<MeshRenderer>() is null || !node.ActiveInHierarchy || !MeshBounds.Of(node, out var min, out var max)) return;
            if (ray.Hits(min, max) is { } distance && distance < best && !IsInside(ray.Origin, min, max))
            {
                best = distance;
                nearest = node;
            }
        });
        return nearest is null ? null : EntryOf(nearest);
    }

    private static bool IsInside(Vector3 point, Vector3 min, Vector3 max) =>
        point.X > min.X && point.Y > min.Y && point.Z > min.Z && point.X < max.X && point.Y < max.Y && point.Z < max.Z;

    /// <summary>The file entry a drawn node belongs to: itself, or the nearest node above it that the file writes.</summary>
    private string? EntryOf(Node node)
    {
        var entries = document.Outline.Select(line => line.Path).ToHashSet(StringComparer.Ordinal);
        for (var at = node; at is not null && at != look; at = at.Parent)
        {
            var path = at.PathFrom(look!);
            if (entries.Contains(path)) return path;
            // A row's member ("Row.3") belongs to its row entry.
            var dot = path.LastIndexOf('.');
            if (dot > path.LastIndexOf('/') && int.TryParse(path[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _) && entries.Contains(path[..dot]))
                return path[..dot];
        }
        return null;
    }

    private PickRay Ray(Vector2 at) => PickRay.FromScreen(camera, runtime.Screen, at);

    /// <summary>Where the pointer's ray meets the ground (y = 0), or null when it looks away from it.</summary>
    private Vector3? Ground(Vector2 at)
    {
        var ray = Ray(at);
        return ray.Crosses(Vector3.Zero, Vector3.UnitY) is { } d ? ray.At(d) : null;
    }

    private float HandleLength => view.Distance * 0.12f;

    private const int RingPoints = 32;

    /// <summary>A point of the turn tool's ring about the up axis, a little inside the axes' reach.</summary>
    private Vector3 RingPoint(int i)
    {
        var angle = i * MathF.Tau / RingPoints;
        return new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (HandleLength * 0.7f);
    }

    /// <summary>The gizmo handle within reach of the pointer: an axis (0 to 2) or the ground plane's square, or none.</summary>
    private int HandleAt(Vector2 at)
    {
        if (SelectedLook() is not { } node) return NoHandle;
        var origin = node.WorldPosition;
        if (!ScreenProjection.WorldToScreen(camera, runtime.Screen, origin, out var from)) return NoHandle;
        if (Tool == EditorTool.Turn)
        {
            // The ring about the up axis: anywhere on it turns the node about that axis.
            for (var i = 0; i < RingPoints; i++)
            {
                if (ScreenProjection.WorldToScreen(camera, runtime.Screen, origin + RingPoint(i), out var onRing) && Vector2.Distance(onRing, at) < Grab) return PlaneHandle;
            }
        }
        var best = NoHandle;
        var bestDistance = Grab;
        if (Tool != EditorTool.Turn)
        {
            // Scaling has the one square, which scales evenly; moving has a square for each plane. The nearest
            // handle wins, as squares and axes can lie close together on screen.
            var planes = Tool == EditorTool.Scale ? 1 : 3;
            for (var handle = PlaneHandle; handle < PlaneHandle + planes; handle++)
            {
                var (u, v) = PlaneAxes(handle);
                var plane = origin + (u + v) * (0.35f * HandleLength);
                if (!ScreenProjection.WorldToScreen(camera, runtime.Screen, plane, out var square)) continue;
                var distance = Vector2.Distance(square, at) * 0.6f;
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = handle;
                }
            }
        }
        for (var axis = 0; axis < 3; axis++)
        {
            if (!ScreenProjection.WorldToScreen(camera, runtime.Screen, origin + Axis(axis) * HandleLength, out var to)) continue;
            var distance = SegmentDistance(at, from + (to - from) * 0.15f, to);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = axis;
            }
        }
        return best;
    }

    private static float SegmentDistance(Vector2 point, Vector2 a, Vector2 b)
    {
        var along = b - a;
        var t = along.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(point - a, along) / along.LengthSquared(), 0f, 1f);
        return Vector2.Distance(point, a + along * t);
    }

    private void BuildGizmo()
    {
        var holder = root.AddChild("Gizmo");
        for (var i = 0; i < gizmo.Length; i++)
        {
            var line = holder.AddChild(i < 3 ? $"Axis{i}" : $"Plane{i - PlaneHandle}").AddComponent<LineRenderer>();
            line.color = HandleColor(i);
            line.onTop = true;
            gizmo[i] = line;
        }
    }

    private void PlaceGizmo()
    {
        var node = SelectedLook();
        var shown = node is not null && document.Selected is { Length: > 0 };
        gizmo[0].Node.Parent!.SetActive(shown);
        if (!shown) return;
        var origin = drag.Active && !drag.Filling && LookOf(drag.Path) is { } dragged ? dragged.WorldPosition : node!.WorldPosition;
        var length = HandleLength;
        for (var axis = 0; axis < 3; axis++)
        {
            var line = gizmo[axis];
            line.width = length * 0.04f;
            line.positions.Clear();
            line.positions.Add(origin);
            line.positions.Add(origin + Axis(axis) * length);
        }
        for (var handle = PlaneHandle; handle < Handles; handle++)
        {
            var square = gizmo[handle];
            square.width = length * 0.025f;
            square.positions.Clear();
            if (Tool == EditorTool.Turn)
            {
                if (handle == PlaneHandle)
                {
                    for (var i = 0; i <= RingPoints; i++) square.positions.Add(origin + RingPoint(i % RingPoints));
                }
                continue;
            }
            if (Tool == EditorTool.Scale && handle != PlaneHandle) continue;
            var (u, v) = PlaneAxes(handle);
            var a = length * 0.25f;
            var b = length * 0.45f;
            square.positions.Add(origin + u * a + v * a);
            square.positions.Add(origin + u * b + v * a);
            square.positions.Add(origin + u * b + v * b);
            square.positions.Add(origin + u * a + v * b);
            square.positions.Add(origin + u * a + v * a);
        }
    }

    /// <summary>Each stage's camera point as frames at 4:3, 16:9 and 21:9, a little way ahead of the eye.</summary>
    private void BuildFrames()
    {
        foreach (var line in frameLines) runtime.DestroyNow(line.Node);
        frameLines.Clear();
        if (frames is null) return;
        var configuration = document.Level.Root.GetComponent<Flow.LevelConfiguration>();
        if (configuration is null || look is null) return;
        var holder = look.AddChild("Camera Frames");
        foreach (var stage in configuration.levelStages)
        {
            if (stage.cameraPoint is not { } point) continue;
            var at = LookOf(point.PathFrom(document.Level.Root))?.WorldPosition ?? point.WorldPosition;
            var aspects = StageFrames.Aspects;
            for (var i = 0; i < aspects.Count; i++)
            {
                foreach (var strip in frames.Outline(at, aspects[i], 12f))
                {
                    var line = holder.AddChild("Frame").AddComponent<LineRenderer>();
                    line.color = FrameColor(i);
                    line.width = 0.08f;
                    line.positions.AddRange(strip);
                    frameLines.Add(line);
                }
            }
        }
    }

    private void FollowSweep()
    {
        if (sweep is null) return;
        if (sweep.Outcome is not { } outcome)
        {
            sweepButtonLabel.text = string.Create(CultureInfo.InvariantCulture, $"{sweep.Progress * 100:0} %");
            return;
        }
        sweep = null;
        swept = outcome;
        sweepButtonLabel.text = "SWEEP";
        ShowMeter(outcome);
        Say(string.Create(CultureInfo.InvariantCulture, $"Swept: {outcome.WinningRanges.Count} winning range(s), fair {outcome.FairnessPercent:0} %, {outcome.Problems.Count} problem(s). Click a problem to select its node."));
    }
}
