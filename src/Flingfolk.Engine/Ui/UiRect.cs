using System.Numerics;

namespace Flingfolk.Engine.Ui;

/// <summary>A rectangle in window pixels: origin at the top left of the window, y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether the point lies inside; the left and top edges count, the right and bottom do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>Whether the whole of <paramref name="other"/> lies inside this rectangle (edges may touch).</summary>
    public bool Encloses(UiRect other, float tolerance = 1e-3f) =>
        other.X >= X - tolerance && other.Y >= Y - tolerance && other.Right <= Right + tolerance && other.Bottom <= Bottom + tolerance;

    /// <summary>The rectangle scaled by <paramref name="factor"/> about the point at <paramref name="pivot"/> (0..1 of its size, y down).</summary>
    public UiRect ScaledAbout(Vector2 pivot, float factor)
    {
        var px = X + Width * pivot.X;
        var py = Y + Height * pivot.Y;
        return new UiRect(px + (X - px) * factor, py + (Y - py) * factor, Width * factor, Height * factor);
    }

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
