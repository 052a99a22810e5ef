using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// The interface of one runtime: the shown canvases in drawing order, the pointer routed to their controls, and the
/// list of elements to draw.
/// </summary>
/// <remarks>
/// <see cref="Update"/> runs right after the input poll: it hit-tests the pointer from the top canvas down (the last
/// drawn element under it wins), updates hover and press, and raises clicks once the hit test is over, so a click
/// handler may switch canvases freely. <see cref="PrepareDraw"/> runs right before drawing and rebuilds
/// <see cref="DrawList"/>. Each starts a fresh layout pass. Canvases register themselves while enabled.
/// </remarks>
public sealed class UiSystem : IInputSystem, IPreDrawSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> registered = [];
    private readonly List<Canvas> ordered = [];
    // Sized for the busiest screen the game shows (the game over's, about a hundred elements), so showing it the
    // first time does not grow them in its frame.
    private readonly List<UiGraphic> drawList = new(DrawListRoom);
    private readonly List<Canvas> drawCanvases = new(DrawListRoom);

    /// <summary>Interface elements a frame draws before its lists grow.</summary>
    public const int DrawListRoom = 256;
    private readonly Action<Behaviour> pressHook;
    private readonly Action<Behaviour> dragHook;
    private readonly Comparison<PointerTarget> readingOrder = ReadingOrder;
    private long serial;
    private Vector2 pointerPosition;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        // Made once, so routing the pointer allocates nothing per frame.
        pressHook = b => ((PointerTarget)b).PointerPressed(pointerPosition);
        dragHook = b => ((PointerTarget)b).PointerDragged(pointerPosition);
    }

    /// <summary>The keyboard and gamepad focus over the active screen's controls.</summary>
    public UiFocus Focus { get; } = new();

    /// <summary>Bumped by every layout pass; placements computed in an older pass are worked out again.</summary>
    public long LayoutStamp { get; private set; }

    /// <summary>The enabled canvases, lowest sort order first (equal orders: the first enabled first), as of the last pass.</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    /// <summary>The elements to draw this frame, back to front: every visible image and text of every shown canvas.</summary>
    public IReadOnlyList<UiGraphic> DrawList => drawList;

    /// <summary>The canvas of each element of <see cref="DrawList"/>, at the same index.</summary>
    public IReadOnlyList<Canvas> DrawCanvases => drawCanvases;

    /// <summary>The pointer is over something of a listening canvas that catches it (a control, a blocking image or group).</summary>
    public bool PointerOverInterface { get; private set; }

    /// <summary>The interactable control under the pointer, or null.</summary>
    public PointerTarget? Hovered { get; private set; }

    /// <summary>The control a press began on, while the pointer stays down.</summary>
    public PointerTarget? Pressed { get; private set; }

    /// <summary>Window pixels per reference pixel where the control is laid out (to draw around it to scale).</summary>
    public float ScaleOf(PointerTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        UiLayout.Resolve(target.Node, out _, out var scale);
        return scale;
    }

    /// <summary>Makes placements read from now on be worked out again (after moving things mid-frame).</summary>
    public void InvalidateLayout() => LayoutStamp++;

    /// <summary>The look of a control given the pointer.</summary>
    public ButtonState StateOf(PointerTarget target)
    {
        if (!target.IsInteractable) return ButtonState.Disabled;
        if (Pressed == target) return Hovered == target ? ButtonState.Pressed : ButtonState.Normal;
        return Hovered == target && Pressed is null ? ButtonState.Hover : ButtonState.Normal;
    }

    /// <summary>Routes this frame's pointer; the runtime calls it right after the input poll.</summary>
    void IInputSystem.AfterInput() => Update();

    void IPreDrawSystem.PrepareDraw() => PrepareDraw();

    internal void Update()
    {
        LayoutStamp++;
        Order();
        var pointer = runtime.Input.Pointer;
        pointerPosition = pointer.Position;
        var hit = HitTest(pointerPosition);
        PointerOverInterface = hit is not null;
        Hovered = hit is PointerTarget { IsInteractable: true } target ? target : null;
        if (Pressed is not null && !Pressed.IsInteractable) Pressed = null;

        if (pointer.WentDown)
        {
            Pressed = Hovered;
            if (Pressed is not null) runtime.Guard(Pressed, pressHook);
            else if (hit is PointerTarget { IsActiveAndEnabled: true } refused) runtime.Guard(refused, static b => ((PointerTarget)b).PointerRefused());
        }
        else if (pointer.IsDown && Pressed is not null)
        {
            runtime.Guard(Pressed, dragHook);
        }

        if (Pressed is not null && (!pointer.IsDown || pointer.WentUp))
        {
            var released = Pressed;
            Pressed = null;
            if (released == Hovered) runtime.Guard(released, static b => ((PointerTarget)b).PointerClicked());
        }
        Focus.Update(runtime, this);
    }

    /// <summary>
    /// The topmost listening canvas with a control that can take the focus, with those controls in reading order
    /// (top to bottom, left to right within a row) in <paramref name="into"/>; null when no screen has one.
    /// </summary>
    internal Canvas? FindScreen(List<PointerTarget> into)
    {
        var window = new UiRect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            into.Clear();
            if (!canvas.IsListening) continue;
            CollectFocusable(canvas.Node, window, into);
            if (into.Count == 0) continue;
            into.Sort(readingOrder);
            return canvas;
        }
        into.Clear();
        return null;
    }

    private static void CollectFocusable(Node node, UiRect window, List<PointerTarget> into)
    {
        if (!node.ActiveSelf) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not PointerTarget { IsInteractable: true, CatchesPointer: true } target) continue;
            var rect = target.ScreenRect;
            var onScreen = rect.Width > 0 && rect.Height > 0 && rect.Right > window.X && rect.X < window.Right && rect.Bottom > window.Y && rect.Y < window.Bottom;
            if (onScreen) into.Add(target);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<Canvas>() is not null) continue;
            CollectFocusable(child, window, into);
        }
    }

    /// <summary>Rows first (centres closer than half the lower control's height share a row), then left to right.</summary>
    private static int ReadingOrder(PointerTarget a, PointerTarget b)
    {
        var ra = a.ScreenRect;
        var rb = b.ScreenRect;
        var dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) >= 0.5f * MathF.Min(ra.Height, rb.Height)) return dy < 0 ? -1 : 1;
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    /// <summary>Rebuilds the draw list; the runtime calls it right before drawing.</summary>
    internal void PrepareDraw()
    {
        LayoutStamp++;
        Order();
        drawList.Clear();
        drawCanvases.Clear();
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            if (canvas.IsShown) Collect(canvas.Node, canvas);
        }
    }

    internal void Register(Canvas canvas)
    {
        canvas.Serial = ++serial;
        registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => registered.Remove(canvas);

    /// <summary>Sorts the registered canvases into <see cref="ordered"/> by sort order, then registration.</summary>
    private void Order()
    {
        ordered.Clear();
        for (var i = 0; i < registered.Count; i++)
        {
            var canvas = registered[i];
            var at = ordered.Count;
            while (at > 0 && Before(canvas, ordered[at - 1])) at--;
            ordered.Insert(at, canvas);
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.Serial < b.Serial);

    private Component? HitTest(Vector2 point)
    {
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            if (!canvas.IsListening) continue;
            var hit = HitNode(canvas.Node, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>What catches the point in this subtree: children before their parent, later siblings first, as drawn.</summary>
    private static Component? HitNode(Node node, Vector2 point)
    {
        if (!node.ActiveSelf) return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            // A nested canvas is a layer of its own.
            if (child.GetComponent<Canvas>() is not null) continue;
            var hit = HitNode(child, point);
            if (hit is not null) return hit;
        }

        Component? catcher = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PointerTarget { IsActiveAndEnabled: true, CatchesPointer: true } target:
                    catcher = target;
                    break;
                case Image { IsActiveAndEnabled: true, raycastTarget: true } image when catcher is not PointerTarget:
                    catcher = image;
                    break;
                case UiGroup { IsActiveAndEnabled: true, blocksPointer: true } group when catcher is null:
                    catcher = group;
                    break;
            }
        }
        if (catcher is null) return null;
        UiLayout.Resolve(node, out var rect, out _);
        return rect.Contains(point) ? catcher : null;
    }

    private void Collect(Node node, Canvas canvas)
    {
        if (!node.ActiveSelf) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { IsActiveAndEnabled: true, HasContent: true } graphic)
            {
                drawList.Add(graphic);
                drawCanvases.Add(canvas);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<Canvas>() is not null) continue;
            Collect(child, canvas);
        }
    }
}
