using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// Where an interface node sits in its parent's rectangle. All vectors are x right, y down, from the top left.
/// The anchors pick a span of the parent (0..1 of its size); <see cref="size"/> is added to that span (with both
/// anchors equal it is the plain size, with stretched anchors a negative size is an inset); the <see cref="pivot"/>
/// point of the rectangle sits at the pivot point of the anchor span moved by <see cref="position"/>.
/// Sizes and offsets are in reference pixels of the canvas.
/// </summary>
/// <remarks>
/// A node without a placement fills its parent; a canvas node always covers the window. The rectangle is worked out
/// once per layout pass (the interface system starts one after the input poll and one before drawing) and then kept;
/// after moving things mid-frame, <see cref="UiSystem.InvalidateLayout"/> makes the next read fresh.
/// </remarks>
public sealed class RectPlacement : Component
{
    [Limit(-10, 10)]
    public Vector2 anchorMin = new(0.5f, 0.5f);

    [Limit(-10, 10)]
    public Vector2 anchorMax = new(0.5f, 0.5f);

    [Limit(-10, 10)]
    public Vector2 pivot = new(0.5f, 0.5f);

    [Limit(LimitKind.Pixels)]
    public Vector2 position;

    [Limit(LimitKind.Pixels)]
    public Vector2 size = new(100f, 100f);

    private UiRect rect;
    private float pixelScale = 1f;
    private long stamp = -1;

    /// <summary>The rectangle in window pixels, with the scales of enabled groups applied.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Refresh();
            return rect;
        }
    }

    /// <summary>Window pixels per reference pixel here: the canvas scale times the group scales above.</summary>
    public float PixelScale
    {
        get
        {
            Refresh();
            return pixelScale;
        }
    }

    /// <summary>Anchors both at one point of the parent, with the pivot there too.</summary>
    public void AnchorAt(Vector2 point, Vector2 placementSize, Vector2 offset = default)
    {
        anchorMin = anchorMax = pivot = point;
        size = placementSize;
        position = offset;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        size = new Vector2(-2f * inset, -2f * inset);
        position = Vector2.Zero;
    }

    private void Refresh()
    {
        var ui = Runtime?.Ui;
        if (ui is not null && stamp == ui.LayoutStamp) return;
        Compute();
        stamp = ui?.LayoutStamp ?? -1;
    }

    private void Compute()
    {
        var node = Node;
        if (node.GetComponent<Canvas>() is { } canvas)
        {
            rect = canvas.ScreenRect;
            pixelScale = canvas.Scale;
            UiLayout.ApplyGroupScale(node, new Vector2(0.5f, 0.5f), ref rect, ref pixelScale);
            return;
        }
        UiLayout.ResolveParent(node, out var parent, out var scale);
        var minX = parent.X + parent.Width * anchorMin.X;
        var maxX = parent.X + parent.Width * anchorMax.X;
        var minY = parent.Y + parent.Height * anchorMin.Y;
        var maxY = parent.Y + parent.Height * anchorMax.Y;
        var width = maxX - minX + size.X * scale;
        var height = maxY - minY + size.Y * scale;
        var pivotX = minX + (maxX - minX) * pivot.X + position.X * scale;
        var pivotY = minY + (maxY - minY) * pivot.Y + position.Y * scale;
        rect = new UiRect(pivotX - width * pivot.X, pivotY - height * pivot.Y, width, height);
        pixelScale = scale;
        UiLayout.ApplyGroupScale(node, pivot, ref rect, ref pixelScale);
    }
}
