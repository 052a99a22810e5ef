/*
 * Clamps and rounds each channel on its own, optionally scaling alpha first.
 */
using RlColor = Raylib_cs.Color;

namespace Flingfolk.Engine.Raylib;

/// <summary>Engine colours (floats 0 to 1) as raylib's bytes.</summary>
internal static class DrawingColors
{
    public static RlColor ToRaylib(Core.Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public static RlColor ToRaylib(Core.Color color, float alphaFactor) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A * alphaFactor));

    /// <summary>
    /// Clamping precedes the cast, so 1.2 gives 255 and -0.1 gives 0; 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
