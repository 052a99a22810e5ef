using System.Numerics;
using Flingfolk.Engine.Rendering;
using Color = Flingfolk.Engine.Core.Color;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// A colour faded into the scene's fog at a point, as the lit shader fades surfaces; lines and particles are drawn
/// through raylib's plain shader, so their fog is worked out here, once per vertex or particle.
/// </summary>
internal static class FogTint
{
    public static Color At(FrameContext frame, Color color, Vector3 point)
    {
        var fog = frame.Settings;
        if (!fog.Fog) return color;
        var distance = Vector3.Distance(frame.Eye, point);
        var amount = fog.FogMode switch
        {
            FogMode.Linear => Math.Clamp((distance - fog.FogStart) / MathF.Max(fog.FogEnd - fog.FogStart, 1e-3f), 0f, 1f),
            FogMode.Exponential => 1f - MathF.Exp(-fog.FogDensity * distance),
            _ => 1f - MathF.Exp(-(fog.FogDensity * distance) * (fog.FogDensity * distance)),
        };
        var target = fog.FogColor;
        return new Color(
            color.R + (target.R - color.R) * amount,
            color.G + (target.G - color.G) * amount,
            color.B + (target.B - color.B) * amount,
            color.A);
    }
}
