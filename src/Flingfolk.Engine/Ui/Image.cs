using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// A drawn shape filling the node's rectangle. A <see cref="Button"/> on the same node tints it by its state.
/// </summary>
public sealed class Image : UiGraphic
{
    /// <summary>The shape drawn.</summary>
    public SpriteShape sprite = SpriteShape.Rectangle;

    /// <summary>In reference pixels; used by rounded rectangles.</summary>
    [Limit(0, 10000)]
    public float cornerRadius;

    /// <summary>How much of the shape is drawn, from the left (bars and meters): 0 nothing, 1 all.</summary>
    [Limit(LimitKind.Fraction)]
    public float fillAmount = 1f;

    /// <summary>Draws the shape in the largest centred square of the rectangle (circles and stars stay round).</summary>
    public bool preserveAspect;

    /// <summary>Catches the pointer, so nothing beneath it is hit.</summary>
    public bool raycastTarget;

    // Kept so that copies of a template show the same sprite as the template.
    [Serialized]
    private Sprite? shownSprite;

    /// <summary>The sprite last shown; setting one copies its shape, colour and corner radius.</summary>
    public Sprite? Sprite
    {
        get => shownSprite;
        set
        {
            shownSprite = value;
            if (value is null) return;
            sprite = value.shape;
            color = value.color;
            cornerRadius = value.cornerRadius;
        }
    }

    /// <summary>The state tint of a button on the same node; white without one.</summary>
    public Color Tint => GetComponent<Button>() is { } button ? button.CurrentTint : Color.White;

    public override Color DrawColor
    {
        get
        {
            var c = UiLayout.Multiply(color, Tint);
            return c with { A = c.A * EffectiveAlpha };
        }
    }

    /// <summary>Where the whole shape goes, before the fill cuts it: the rectangle, or its centred square.</summary>
    public UiRect ShapeRect
    {
        get
        {
            var rect = ScreenRect;
            if (!preserveAspect) return rect;
            var side = Math.Min(rect.Width, rect.Height);
            return new UiRect(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f, side, side);
        }
    }

    internal override bool HasContent => fillAmount > 0f && DrawColor.A > 0f;

    protected internal override void OnWake()
    {
        if (shownSprite is not null) Sprite = shownSprite;
    }
}
