using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>A named look for images ("an earned star"): a shape, a colour and a corner radius. Shown through <see cref="Image.Sprite"/>.</summary>
public sealed class Sprite : Asset
{
    public SpriteShape shape = SpriteShape.Rectangle;

    public Color color = Color.White;

    /// <summary>In reference pixels; used by rounded rectangles.</summary>
    [Limit(0, 10000)]
    public float cornerRadius;
}
