using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// Where there is no shadow map this frame: a soft dark disc on the ground under each character, fainter and wider
/// the higher it flies. Runs inside the world's 3D mode, after the opaque scene.
/// </summary>
internal sealed class BlobShadowPass : IDisposable
{
    // The courses' walking surface; a physics ray per character would allocate each frame for little gain.
    private const float GroundHeight = 0f;

    private readonly Texture2D disc = Sprites.LoadSoftDot();
    private DrawableSet<BodyRenderer>? bodyRenderers;

    public void Attach(DrawingRegistry drawing) => bodyRenderers = drawing.Register<BodyRenderer>();

    public void Draw()
    {
        var bodies = bodyRenderers!.Items;
        if (bodies.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(disc.Id);
        for (var i = 0; i < bodies.Count; i++)
        {
            var parts = bodies[i].parts;
            if (parts.Count == 0 || parts[0].node is not { IsAlive: true } anchor || !anchor.ActiveInHierarchy) continue;
            Surfaces.PoseOf(anchor, out var position, out _);
            var height = position.Y - GroundHeight;
            if (height < -0.2f) continue;
            var fade = Math.Clamp(1f - height / 8f, 0f, 1f);
            if (fade <= 0f) continue;
            var half = 0.55f + 0.08f * MathF.Max(height, 0f);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4f(0f, 0f, 0f, 0.45f * fade);
            Rlgl.Normal3f(0f, 1f, 0f);
            var y = GroundHeight + 0.02f;
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(position.X - half, y, position.Z - half);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(position.X - half, y, position.Z + half);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(position.X + half, y, position.Z + half);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(position.X + half, y, position.Z - half);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => RL.UnloadTexture(disc);
}
