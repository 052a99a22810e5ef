using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// What one graphics quality draws: the shadow map's size (0 for none: the characters get soft discs) and how it is
/// filtered, whether the
/// world's edges are smoothed, the share of its size on screen a round shape's detail is chosen by (under 1, small
/// shapes get fewer vertices while large ones keep their round outline), and how small a caster may be and still go
/// into the shadow map.
/// </summary>
internal sealed record QualityProfile(GraphicsQuality Quality, int ShadowMapSize, ShadowFilter Filter, bool EdgeSmoothing, float DetailScale, float MinCasterPixels)
{
    private static readonly QualityProfile High = new(GraphicsQuality.High, 2048, ShadowFilter.Soft, true, 1f, 6f);

    // A quarter of the map's texels, read four at a time, still outlines a limb; limbs and heads a few pixels across look the same with
    // fewer vertices.
    private static readonly QualityProfile Medium = new(GraphicsQuality.Medium, 1024, ShadowFilter.Single, true, 0.6f, 12f);

    // No map at all: the map's own pass and the lookup in every lit pixel are the largest share of a frame on a
    // software GL.
    private static readonly QualityProfile Low = new(GraphicsQuality.Low, 0, ShadowFilter.None, false, 0.4f, float.MaxValue);

    /// <summary>The profile of a fixed quality; Auto has none of its own and gets High's (the governor picks the step).</summary>
    public static QualityProfile For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        _ => High,
    };
}
