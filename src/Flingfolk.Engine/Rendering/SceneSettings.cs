/*
 * Holds sky, fog and ambient values as fields and copies them into the runtime's shared
 * RenderSettings in OnWake; changing a field afterwards does not reach those settings by itself.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>A scene's own sky and fog, applied to the render settings when the scene wakes.</summary>
public sealed class SceneSettings : Behaviour
{
    public Material? skyMaterial;
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Differs from the ExponentialSquared default in RenderSettings, so waking an untouched
    /// component switches the mode to Linear.
    /// </summary>
    public FogMode fogMode = FogMode.Linear;
    [Limit(0, 1000000)]
    public float fogStart;
    [Limit(0, 1000000)]
    public float fogEnd = 300f;
    [Limit(0, 100)]
    public float fogDensity = 0.01f;
    public Color ambientColor = new(0.4f, 0.4f, 0.45f, 1f);

    /// <summary>
    /// Overwrites all eight properties, a null sky included, so a Reset has to come before this,
    /// not after.
    /// </summary>
    protected internal override void OnWake()
    {
        var settings = LiveRuntime.RenderSettings;
        settings.Sky = skyMaterial;
        settings.Fog = fog;
        settings.FogColor = fogColor;
        settings.FogMode = fogMode;
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        settings.FogDensity = fogDensity;
        settings.AmbientColor = ambientColor;
    }
}
