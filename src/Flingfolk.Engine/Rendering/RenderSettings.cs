/*
 * Keeps one changeable set of sky, fog and ambient light values, whose property initialisers are
 * also the defaults that Reset copies back.
 */
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>The running scene's sky and fog. Reset when a scene loads; the scene's own settings then apply.</summary>
public sealed class RenderSettings
{
    public Material? Sky { get; set; }

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public float FogStart { get; set; }

    public float FogEnd { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f, 1f);

    /// <summary>
    /// Copies from a fresh instance into this one, so references already held to this object see
    /// the defaults. A property added above needs its line here, or its value outlives the reset.
    /// </summary>
    public void Reset()
    {
        var defaults = new RenderSettings();
        Sky = defaults.Sky;
        Fog = defaults.Fog;
        FogColor = defaults.FogColor;
        FogMode = defaults.FogMode;
        FogStart = defaults.FogStart;
        FogEnd = defaults.FogEnd;
        FogDensity = defaults.FogDensity;
        AmbientColor = defaults.AmbientColor;
    }
}
