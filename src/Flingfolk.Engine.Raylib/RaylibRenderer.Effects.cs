using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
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

    // Sprites of the particle shapes, made once on the first frame that draws particles.
    private const int SpriteSize = 64;
    private Texture2D chipSprite;
    private Texture2D starSprite;
    private bool spritesMade;
    private bool overlayParticlesWaiting;

    /// <summary>The particles that belong in the 3D scene, blended over it without writing depth.</summary>
    private void DrawParticles()
    {
        LastParticleDraws = 0;
        LastParticleCalls = 0;
        overlayParticlesWaiting = false;
        if (emitters.Count == 0) return;
        for (var e = 0; e < emitters.Count; e++)
        {
            if (emitters[e].overlay && emitters[e].LiveCount > 0) overlayParticlesWaiting = true;
        }
        DrawEmitters(overlay: false);
    }

    /// <summary>
    /// The overlay particles (win confetti) over the finished, possibly blurred 3D image and under the interface: the
    /// same view as the scene, with no depth test, so nothing in the world hides them and no blur softens them.
    /// </summary>
    private void DrawOverlayParticles()
    {
        if (!overlayParticlesWaiting || camera is null) return;
        RL.BeginMode3D(MirroredView(camera, eyePosition));
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.DisableDepthTest();
        DrawEmitters(overlay: true);
        Rlgl.EnableDepthTest();
        RL.EndMode3D();
    }

    private void DrawEmitters(bool overlay)
    {
        EnsureSprites();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.overlay != overlay || emitter.LiveCount == 0) continue;
            if (emitter.additive) RL.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(SpriteOf(emitter.shape).Id);
            // Each emitter binds its own sprite, so its quads go out in a call of their own.
            LastParticleCalls++;
            DrawEmitter(emitter);
            Rlgl.SetTexture(0);
            if (emitter.additive) RL.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Each live particle as a quad facing the eye, turned by its rotation; a chip also flips as it turns.</summary>
    private void DrawEmitter(ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        var flips = emitter.shape == ParticleShape.Chip;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var half = emitter.SizeOf(p) * 0.5f;
            if (!(half > 0)) continue;
            var color = DrawingColors.ToRaylib(Fogged(emitter.ColorOf(p), p.Position));
            if (color.A == 0) continue;
            var (sin, cos) = MathF.SinCos(p.Rotation);
            var across = (eyeRight * cos + eyeUp * sin) * half;
            var along = (eyeUp * cos - eyeRight * sin) * half;
            // A card seen turning over: its width swings between edge-on and full face.
            if (flips) across *= 0.2f + 0.8f * MathF.Abs(MathF.Cos(1.7f * p.Rotation + p.TintIndex));
            var a = p.Position - across - along;
            var b = p.Position + across - along;
            var c = p.Position + across + along;
            var d = p.Position - across + along;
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

    private Texture2D SpriteOf(ParticleShape shape) => shape switch
    {
        ParticleShape.Chip => chipSprite,
        ParticleShape.Star => starSprite,
        _ => softDot,
    };

    private void EnsureSprites()
    {
        if (spritesMade) return;
        spritesMade = true;
        // A card twice as wide as tall with round corners and a one-texel soft rim.
        chipSprite = MakeSprite(static (x, y) =>
        {
            var dx = MathF.Max(MathF.Abs(x) - 0.55f, 0f);
            var dy = MathF.Max(MathF.Abs(y) - 0.18f, 0f);
            var outside = MathF.Sqrt(dx * dx + dy * dy) - 0.2f;
            return Math.Clamp(0.5f - outside * (SpriteSize / 2f), 0f, 1f);
        });
        // A bright core with four thin rays, fading out along them.
        starSprite = MakeSprite(static (x, y) =>
        {
            var r2 = x * x + y * y;
            var core = MathF.Exp(-r2 * 10f);
            var rayX = MathF.Exp(-MathF.Abs(y) * 18f) * MathF.Max(0f, 1f - MathF.Abs(x));
            var rayY = MathF.Exp(-MathF.Abs(x) * 18f) * MathF.Max(0f, 1f - MathF.Abs(y));
            return Math.Clamp(core + rayX + rayY, 0f, 1f);
        });
    }

    /// <summary>A white sprite whose coverage at each texel is given for texel centres from -1 to 1 across.</summary>
    private static Texture2D MakeSprite(Func<float, float, float> coverage)
    {
        var image = RL.GenImageColor(SpriteSize, SpriteSize, new Raylib_cs.Color(255, 255, 255, 0));
        for (var row = 0; row < SpriteSize; row++)
        {
            for (var column = 0; column < SpriteSize; column++)
            {
                var x = (column + 0.5f) / SpriteSize * 2f - 1f;
                var y = (row + 0.5f) / SpriteSize * 2f - 1f;
                var alpha = (byte)MathF.Round(coverage(x, y) * 255f);
                RL.ImageDrawPixel(ref image, column, row, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
            }
        }
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void ReleaseSprites()
    {
        if (!spritesMade) return;
        spritesMade = false;
        RL.UnloadTexture(chipSprite);
        RL.UnloadTexture(starSprite);
    }

    /// <summary>Where the eye is drawn from: the camera's place, moved across the view by any screen shake.</summary>
    private static Vector3 ShakenEye(Runtime runtime, Node node)
    {
        var shake = runtime.Drawing.ViewShake;
        return node.WorldPosition + node.Right * shake.X + node.Up * shake.Y;
    }
}
