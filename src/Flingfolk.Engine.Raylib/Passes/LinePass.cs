using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// Each line (the aim's trajectory) as a ribbon turned toward the eye, solid or dashed, fogged like the scene. Runs
/// inside the world's 3D mode, after the opaque scene; lines marked on top come last, with no depth test.
/// </summary>
internal sealed class LinePass : IDisposable
{
    // Texture coordinates of the lit texel of the dash texture, for solid lines.
    private const float SolidU = 0.25f;

    private readonly Texture2D dashes;
    private DrawableSet<LineRenderer>? lines;

    public LinePass()
    {
        // Two texels, lit and clear, repeated along a line: one dash and its gap per texture period.
        var dash = RL.GenImageChecked(2, 1, 1, 1, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        dashes = RL.LoadTextureFromImage(dash);
        RL.UnloadImage(dash);
        RL.SetTextureFilter(dashes, TextureFilter.Point);
        RL.SetTextureWrap(dashes, TextureWrap.Repeat);
    }

    public void Attach(DrawingRegistry drawing) => lines = drawing.Register<LineRenderer>();

    public void Draw(FrameContext frame)
    {
        var all = lines!.Items;
        if (all.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dashes.Id);
        var anyOnTop = false;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].onTop) anyOnTop = true;
            else DrawLine(frame, all[i]);
        }
        Rlgl.DrawRenderBatchActive();
        if (anyOnTop)
        {
            // Over everything drawn so far, so a handle inside a wall still shows and can be taken.
            Rlgl.DisableDepthTest();
            Rlgl.SetTexture(dashes.Id);
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i].onTop) DrawLine(frame, all[i]);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => RL.UnloadTexture(dashes);

    private static void DrawLine(FrameContext frame, LineRenderer line)
    {
        var count = line.positions.Count;
        if (count < 2 || !(line.width > 0)) return;
        var dashed = line.dashLength > 1e-4f;
        // One texture period is a dash and its gap.
        var perUnit = dashed ? 1f / (2f * line.dashLength) : 0f;
        var half = line.width * 0.5f;

        var previous = line.WorldPoint(0);
        var previousSide = SideAt(frame, previous, line.WorldPoint(1) - previous, half);
        var distance = 0f;
        for (var i = 1; i < count; i++)
        {
            var point = line.WorldPoint(i);
            // The side at a point follows the bend: the tangent there averages its two segments.
            var tangent = i + 1 < count ? line.WorldPoint(i + 1) - previous : point - previous;
            var side = SideAt(frame, point, tangent, half);
            var length = Vector3.Distance(previous, point);
            var u0 = dashed ? distance * perUnit + line.textureOffset.X : SolidU;
            distance += length;
            var u1 = dashed ? distance * perUnit + line.textureOffset.X : SolidU;

            var near = DrawingColors.ToRaylib(FogTint.At(frame, line.color, previous));
            var far = DrawingColors.ToRaylib(FogTint.At(frame, line.color, point));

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
    private static Vector3 SideAt(FrameContext frame, Vector3 point, Vector3 tangent, float half)
    {
        var across = Vector3.Cross(tangent, frame.Eye - point);
        return FrameContext.Normalized(across, frame.Up) * half;
    }
}
