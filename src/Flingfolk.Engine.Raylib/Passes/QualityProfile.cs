using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// What one graphics quality draws: the shadow map's size (0 for none: the characters get soft discs), whether the
/// world's edges are smoothed, how many levels coarser than their size on screen asks round shapes are made, and how
/// small a caster may be and still go into the shadow map.
/// </summary>
internal sealed record QualityProfile(GraphicsQuality Quality, int ShadowMapSize, bool EdgeSmoothing, int DetailBias, float MinCasterPixels)
{
    private static readonly QualityProfile High = new(GraphicsQuality.High, 2048, true, 0, 6f);

    // Half the map's texels fill a quarter of the time and still outline a limb; one level coarser looks the same
    // except up close.
    private static readonly QualityProfile Medium = new(GraphicsQuality.Medium, 1024, true, 1, 12f);

    // No map at all: the map's own pass and the lookup in every lit pixel are the largest share of a frame on a
    // software GL.
    private static readonly QualityProfile Low = new(GraphicsQuality.Low, 0, false, 2, float.MaxValue);

    /// <summary>The profile of a fixed quality; Auto has none of its own and gets High's (the governor picks the step).</summary>
    public static QualityProfile For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        _ => High,
    };
}
