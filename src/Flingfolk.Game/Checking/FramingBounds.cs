namespace Flingfolk.Game.Checking;

/// <summary>The part of the window, in fractions of its width and height from the top-left corner, a thing must stay inside.</summary>
public readonly record struct FramingBounds(float MinX, float MaxX, float MinY, float MaxY)
{
    public bool Contains(float x, float y) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY;

    public override string ToString() => FormattableString.Invariant($"{MinX}..{MaxX}, {MinY}..{MaxY}");
}
