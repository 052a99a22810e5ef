using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using Color = Flingfolk.Engine.Core.Color;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Texture coordinates of the lit texel of the dash texture, for solid lines.
    private const float SolidU = 0.25f;

    private RenderSettings? fogSettings;
    private Vector3 eyePosition;
    private Vector3 eyeRight = Vector3.UnitX;
    private Vector3 eyeUp = Vector3.UnitY;

    private void SetEye(Vector3 position, Vector3 right, Vector3 up)
    {
        eyePosition = position;
        eyeRight = right;
        eyeUp = up;
    }

    /// <summary>
    /// A colour faded into the scene's fog at a point, as the lit shader fades surfaces; lines and particles are
    /// drawn through raylib's plain shader, so their fog is worked out here, once per vertex or particle.
    /// </summary>
    private Color Fogged(Color color, Vector3 point)
    {
        if (fogSettings is not { Fog: true } fog) return color;
        var distance = Vector3.Distance(eyePosition, point);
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

    /// <summary>Each line as a ribbon turned toward the eye, its texture coordinate running with the distance along it.</summary>
    private void DrawLines()
    {
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dashes.Id);
        for (var i = 0; i < lines.Count; i++) DrawLine(lines[i]);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLine(LineRenderer line)
    {
        var count = line.positions.Count;
        if (count < 2 || !(line.width > 0)) return;
        var dashed = line.dashLength > 1e-4f;
        // One texture period is a dash and its gap.
        var perUnit = dashed ? 1f / (2f * line.dashLength) : 0f;
        var half = line.width * 0.5f;

        var previous = line.WorldPoint(0);
        var previousSide = SideAt(previous, line.WorldPoint(1) - previous, half);
        var distance = 0f;
        for (var i = 1; i < count; i++)
        {
            var point = line.WorldPoint(i);
            // The side at a point follows the bend: the tangent there averages its two segments.
            var tangent = i + 1 < count ? line.WorldPoint(i + 1) - previous : point - previous;
            var side = SideAt(point, tangent, half);
            var length = Vector3.Distance(previous, point);
            var u0 = dashed ? distance * perUnit + line.textureOffset.X : SolidU;
            distance += length;
            var u1 = dashed ? distance * perUnit + line.textureOffset.X : SolidU;

            var near = DrawingColors.ToRaylib(Fogged(line.color, previous));
            var far = DrawingColors.ToRaylib(Fogged(line.color, point));

            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(near.R, near.G, near.B, near.A);
            Rlgl.TexCoord2f(u0, 0f); Rlgl.Vertex3f(previous.X - previousSide.X, previous.Y - previousSide.Y, previous.Z - previousSide.Z);
            Rlgl.Color4ub(far.R, far.G, far.B, far.A);
            Rlgl.TexCoord2f(u1, 0f); Rlgl.Vertex3f(point.X - side.X, point.Y - side.Y, point.Z - side.Z);
            Rlgl.TexCoord2f(u1, 1f); Rlgl.Vertex3f(point.X + side.X, point.Y + side.Y, point.Z + side.Z);
            Rlgl.Color4ub(near.R, near.G, near.B, near.A);
            Rlgl.TexCoord2f(u0, 1f); Rlgl.Vertex3f(previous.X + previousSide.X, previous.Y + previousSide.Y, previous.Z + previousSide.Z);
            Rlgl.End();

            previous = point;
            previousSide = side;
        }
    }

    /// <summary>Half the ribbon's width, across the line and across the view.</summary>
    private Vector3 SideAt(Vector3 point, Vector3 tangent, float half)
    {
        var across = Vector3.Cross(tangent, eyePosition - point);
        return Normalized(across, eyeUp) * half;
    }

    /// <summary>Every live particle as a soft round quad facing the eye, blended over the scene without writing depth.</summary>
    private void DrawParticles()
    {
        LastParticleDraws = 0;
        if (emitters.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(softDot.Id);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var half = emitter.SizeOf(p) * 0.5f;
                if (!(half > 0)) continue;
                var color = DrawingColors.ToRaylib(Fogged(emitter.ColorOf(p), p.Position));
                if (color.A == 0) continue;
                var right = eyeRight * half;
                var up = eyeUp * half;
                var a = p.Position - right - up;
                var b = p.Position + right - up;
                var c = p.Position + right + up;
                var d = p.Position - right + up;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.End();
                LastParticleDraws++;
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
