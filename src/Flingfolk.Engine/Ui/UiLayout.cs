using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>The rectangle, pixel scale, opacity and interactability of any interface node, read up its parent chain.</summary>
internal static class UiLayout
{
    /// <summary>The node's rectangle in window pixels and its window pixels per reference pixel.</summary>
    public static void Resolve(Node node, out UiRect rect, out float scale)
    {
        if (node.GetComponent<RectPlacement>() is { } placement)
        {
            rect = placement.ScreenRect;
            scale = placement.PixelScale;
            return;
        }
        if (node.GetComponent<Canvas>() is { } canvas)
        {
            rect = canvas.ScreenRect;
            scale = canvas.Scale;
        }
        else
        {
            // A node without a placement fills its parent.
            ResolveParent(node, out rect, out scale);
        }
        ApplyGroupScale(node, new System.Numerics.Vector2(0.5f, 0.5f), ref rect, ref scale);
    }

    /// <summary>What the node is laid out in: its parent's rectangle, or the window for a root.</summary>
    public static void ResolveParent(Node node, out UiRect rect, out float scale)
    {
        if (node.Parent is { } parent)
        {
            Resolve(parent, out rect, out scale);
            return;
        }
        rect = node.Runtime is { } runtime ? new UiRect(0, 0, runtime.Screen.Width, runtime.Screen.Height) : default;
        scale = 1f;
    }

    public static void ApplyGroupScale(Node node, System.Numerics.Vector2 pivot, ref UiRect rect, ref float scale)
    {
        if (node.GetComponent<UiGroup>() is not { Enabled: true } group || group.scale == 1f) return;
        rect = rect.ScaledAbout(pivot, group.scale);
        scale *= group.scale;
    }

    /// <summary>The product of the alphas of the enabled groups on the node and above it.</summary>
    public static float Alpha(Node node)
    {
        var alpha = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiGroup>() is { Enabled: true } group) alpha *= MathUtil.Clamp01(group.alpha);
        }
        return alpha;
    }

    /// <summary>The product of the scales of the enabled groups on the node and above it.</summary>
    public static float GroupScale(Node node)
    {
        var scale = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiGroup>() is { Enabled: true } group) scale *= group.scale;
        }
        return scale;
    }

    /// <summary>False when an enabled group on the node or above it is not interactable.</summary>
    public static bool GroupsInteractable(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiGroup>() is { Enabled: true, interactable: false }) return false;
        }
        return true;
    }

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
