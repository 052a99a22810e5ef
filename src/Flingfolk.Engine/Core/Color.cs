namespace Flingfolk.Engine.Core;

/// <summary>A colour of four floats, red, green, blue and alpha, each 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color Black => new(0, 0, 0, 1);
    public static Color White => new(1, 1, 1, 1);
    public static Color Clear => new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public override string ToString() => FormattableString.Invariant($"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
