using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The particles: those of the 3D scene blended over it without writing depth (inside the world's 3D mode, last),
/// and the overlay ones (win confetti) over the finished, possibly blurred image and under the interface.
/// </summary>
internal sealed class ParticlePass : IDisposable
{
    private readonly Texture2D softDot = Sprites.LoadSoftDot();
    private DrawableSet<ParticleEmitter>? emitters;
    // Sprites of the other particle shapes, made on the first frame that draws particles.
    private Texture2D chipSprite;
    private Texture2D starSprite;
    private bool spritesMade;
    private bool overlayWaiting;

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastDraws { get; private set; }

    /// <summary>Draw calls of the last frame's particles: about one per emitter that had any to draw.</summary>
    public int LastCalls { get; private set; }

    public void Attach(DrawingRegistry drawing) => emitters = drawing.Register<ParticleEmitter>();

    /// <summary>The particles that belong in the 3D scene; notes whether overlay ones wait for <see cref="DrawOverlay"/>.</summary>
    public void DrawInScene(FrameContext frame)
    {
        LastDraws = 0;
        LastCalls = 0;
        overlayWaiting = false;
        var all = emitters!.Items;
        if (all.Count == 0) return;
        for (var e = 0; e < all.Count; e++)
        {
            if (all[e].overlay && all[e].LiveCount > 0) overlayWaiting = true;
        }
        DrawEmitters(frame, overlay: false);
    }

    /// <summary>A frame without a camera draws no particles.</summary>
    public void Skip()
    {
        LastDraws = 0;
        LastCalls = 0;
        overlayWaiting = false;
    }

    /// <summary>
    /// The overlay particles in the same view as the scene, with no depth test, so nothing in the world hides them
    /// and no blur softens them.
    /// </summary>
    public void DrawOverlay(FrameContext frame)
    {
        if (!overlayWaiting || frame.Camera is null) return;
        WorldView.Begin(frame);
        Rlgl.DisableDepthTest();
        DrawEmitters(frame, overlay: true);
        Rlgl.EnableDepthTest();
        RL.EndMode3D();
    }

    public void Dispose()
    {
        RL.UnloadTexture(softDot);
        if (!spritesMade) return;
        spritesMade = false;
        RL.UnloadTexture(chipSprite);
        RL.UnloadTexture(starSprite);
    }

    private void DrawEmitters(FrameContext frame, bool overlay)
    {
        EnsureSprites();
        var all = emitters!.Items;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var e = 0; e < all.Count; e++)
        {
            var emitter = all[e];
            if (emitter.overlay != overlay || emitter.LiveCount == 0) continue;
            if (emitter.additive) RL.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(SpriteOf(emitter.shape).Id);
            // Each emitter binds its own sprite, so its quads go out in a call of their own.
            LastCalls++;
            DrawEmitter(frame, emitter);
            Rlgl.SetTexture(0);
            if (emitter.additive) RL.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Each live particle as a quad facing the eye, turned by its rotation; a chip also flips as it turns.</summary>
    private void DrawEmitter(FrameContext frame, ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        var flips = emitter.shape == ParticleShape.Chip;
        var opacity = emitter.DrawnOpacity;
        var eyeRight = frame.Right;
        var eyeUp = frame.Up;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var half = emitter.SizeOf(p) * 0.5f;
            if (!(half > 0)) continue;
            var tint = FogTint.At(frame, emitter.ColorOf(p), p.Position);
            var color = DrawingColors.ToRaylib(opacity < 1f ? tint.WithAlpha(tint.A * opacity) : tint);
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
            LastDraws++;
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
        chipSprite = Sprites.Load(static (x, y) =>
        {
            var dx = MathF.Max(MathF.Abs(x) - 0.55f, 0f);
            var dy = MathF.Max(MathF.Abs(y) - 0.18f, 0f);
            var outside = MathF.Sqrt(dx * dx + dy * dy) - 0.2f;
            return Math.Clamp(0.5f - outside * (Sprites.Size / 2f), 0f, 1f);
        });
        // A bright core with four thin rays, fading out along them.
        starSprite = Sprites.Load(static (x, y) =>
        {
            var r2 = x * x + y * y;
            var core = MathF.Exp(-r2 * 10f);
            var rayX = MathF.Exp(-MathF.Abs(y) * 18f) * MathF.Max(0f, 1f - MathF.Abs(x));
            var rayY = MathF.Exp(-MathF.Abs(x) * 18f) * MathF.Max(0f, 1f - MathF.Abs(y));
            return Math.Clamp(core + rayX + rayY, 0f, 1f);
        });
    }
}
