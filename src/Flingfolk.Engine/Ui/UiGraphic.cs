using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>Something an interface canvas draws: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Where it is drawn, in window pixels (group scales already applied).</summary>
    public UiRect ScreenRect
    {
        get
        {
            UiLayout.Resolve(Node, out var rect, out _);
            return rect;
        }
    }

    /// <summary>Window pixels per reference pixel here; multiply font sizes, corner radii and outlines by it.</summary>
    public float PixelScale
    {
        get
        {
            UiLayout.Resolve(Node, out _, out var scale);
            return scale;
        }
    }

    /// <summary>The product of the alphas of the enabled groups on this node and above.</summary>
    public float EffectiveAlpha => UiLayout.Alpha(Node);

    /// <summary>The product of the scales of the enabled groups on this node and above (already in <see cref="ScreenRect"/>).</summary>
    public float EffectiveScale => UiLayout.GroupScale(Node);

    /// <summary>The colour to draw with: the colour, any tint, and the groups' opacity in its alpha.</summary>
    public virtual Color DrawColor
    {
        get
        {
            var c = color;
            return c with { A = c.A * EffectiveAlpha };
        }
    }

    /// <summary>The canvas it belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    /// <summary>Whether there is anything to draw this frame (besides being enabled on an active node).</summary>
    internal abstract bool HasContent { get; }
}
