namespace Flingfolk.Engine.Ui;

/// <summary>The drawn shapes an <see cref="Image"/> can show; the backend draws them, no texture files are involved.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Star,
    StarOutline,
    Triangle,
    Arrow,
    Ring,
}
