using System.Numerics;
using System.Runtime.InteropServices;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using Material = Flingfolk.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The characters drawn merged this frame (see <see cref="BodyForm.Merged"/>), as one mesh posed on the CPU from their
/// parts' transforms: each round part a few-sided solid in its material's colour, world-placed, so the whole far
/// crowd is one or two draws in the image and one in the shadow map, with a plain vertex shader and a few dozen
/// vertices a character instead of twenty instanced meshes of twenty.
/// </summary>
/// <remarks>
/// Built once a frame after <see cref="PlacedBodies.Place"/>, before the shadow pass; the bodies on screen come
/// first, then those only casting onto it, so the image draws a prefix of the mesh and the map all of it. Buffers
/// are kept and only grow. Use it on the window's thread.
/// </remarks>
internal sealed class MergedBodies : IDisposable
{
    // Parts narrower than this on screen (eyes, a mouth) are left out of the merged form: they would not show.
    private const float DropBelowPixels = 1f;

    // A part at least this wide on screen (after the quality's detail scale) gets six sides, narrower ones four.
    private const float SixSidesFromPixels = 8f;

    // Sixteen-bit indices reach this many vertices from a draw's first one.
    private const int VerticesPerDraw = 65535;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private static readonly int Stride = Marshal.SizeOf<MergedVertex>();

    private MergedVertex[] vertices = new MergedVertex[4096];
    private ushort[] indices = new ushort[8192];
    private Range[] draws = new Range[4];
    private int vertexCount;
    private int indexCount;
    private int drawCount;
    // Where the draw being filled starts, in vertices and indices.
    private int openVertex;
    private int openIndex;
    // Draws of bodies on screen: the first this many of the list.
    private int seenDraws;
    private uint vao;
    private uint vertexBuffer;
    private uint indexBuffer;
    private int vertexBytes;
    private int indexBytes;

    /// <summary>Vertices of the last merged mesh (bodies on screen and casters together).</summary>
    public int VertexCount => vertexCount;

    /// <summary>Whether a part of this shape and surface can go into the merged form; the rest are drawn on their own.</summary>
    public static bool Takes(PrimitiveMesh shape, Material surface) =>
        shape is PrimitiveMesh.Capsule or PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder
        && !Surfaces.IsSeeThrough(surface) && surface.pattern == MaterialPattern.None && !surface.unlit
        && surface.cullBackFaces && !surface.depthTestAlways;

    /// <summary>Whether a mergeable part is left out of the merged form for being too small to show.</summary>
    public static bool Drops(FrameContext frame, in PlacedPart part) =>
        frame.View.PixelDiameter(part.Position, 0.5f * part.Size.Length()) * Meshes.RoundShare(part.Mesh, part.Size) < DropBelowPixels;

    /// <summary>Poses the merged bodies of this frame into the mesh and hands it to the GL.</summary>
    public void Build(FrameContext frame, PlacedBodies bodies)
    {
        vertexCount = 0;
        indexCount = 0;
        drawCount = 0;
        openVertex = 0;
        openIndex = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var seen = pass == 0;
            for (var b = 0; b < bodies.Count; b++)
            {
                ref var body = ref bodies.Body(b);
                if (body.Form != BodyForm.Merged || body.Seen != seen || (!seen && !body.Casts)) continue;
                // A body that would not fit under this draw's sixteen-bit indices starts the next draw.
                if (vertexCount - openVertex + MostVertices(body.PartCount) > VerticesPerDraw) EndDraw();
                AppendBody(frame, bodies, body);
            }
            EndDraw();
            if (seen) seenDraws = drawCount;
        }
        Upload();
    }

    /// <summary>The merged bodies on screen, through the frame's lit shaders; inside the world's 3D mode.</summary>
    /// <returns>The draw calls made.</returns>
    public unsafe int DrawLit(LitShaders shaders)
    {
        if (seenDraws == 0 || shaders.Merged is not { } variant) return 0;
        var viewProj = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(variant.Shader.Id);
        Rlgl.SetUniformMatrix(shaders.MergedViewProj, viewProj);
        var textureUnit = LitShaders.AlbedoUnit;
        var shadowUnit = LitShaders.ShadowUnit;
        Rlgl.ActiveTextureSlot(LitShaders.AlbedoUnit);
        Rlgl.EnableTexture(shaders.NoiseTexture);
        Rlgl.SetUniform(variant.Locations.Texture, &textureUnit, (int)ShaderUniformDataType.Int, 1);
        var shadowMap = shaders.ShadowTexture;
        if (shadowMap != 0)
        {
            Rlgl.ActiveTextureSlot(LitShaders.ShadowUnit);
            Rlgl.EnableTexture(shadowMap);
            Rlgl.SetUniform(variant.Shadow.Map, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
        }
        DrawRanges(seenDraws);
        if (shadowMap != 0)
        {
            Rlgl.ActiveTextureSlot(LitShaders.ShadowUnit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(LitShaders.AlbedoUnit);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return seenDraws;
    }

    /// <summary>Every merged caster into the shadow map, with its depth shader enabled and its light matrix set.</summary>
    /// <returns>The draw calls made.</returns>
    public int DrawDepth()
    {
        DrawRanges(drawCount);
        return drawCount;
    }

    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
        vao = vertexBuffer = indexBuffer = 0;
        vertexBytes = indexBytes = 0;
    }

    // The most vertices a body's merged form can take: a cylinder's 14 a part.
    private static int MostVertices(int parts) => 14 * parts;

    private void EndDraw()
    {
        if (indexCount == openIndex) return;
        if (draws.Length == drawCount) Array.Resize(ref draws, drawCount * 2);
        draws[drawCount++] = new Range(openVertex, openIndex, indexCount - openIndex);
        openVertex = vertexCount;
        openIndex = indexCount;
    }

    private void AppendBody(FrameContext frame, PlacedBodies bodies, in PlacedBody body)
    {
        var detailScale = frame.Quality.DetailScale;
        for (var i = 0; i < body.PartCount; i++)
        {
            ref var part = ref bodies.Part(body.FirstPart + i);
            if (!part.Mergeable) continue;
            var width = frame.View.PixelDiameter(part.Position, 0.5f * part.Size.Length()) * Meshes.RoundShare(part.Mesh, part.Size);
            if (width < DropBelowPixels) continue;
            var sides = width * detailScale >= SixSidesFromPixels ? 6 : 4;
            Reserve(2 * sides + 4, 12 * sides);
            var color = DrawingColors.ToRaylib(part.Surface.color);
            var packed = (uint)color.R | ((uint)color.G << 8) | ((uint)color.B << 16) | ((uint)color.A << 24);
            // Indices count from the first vertex of the draw they fall in.
            var first = vertexCount - openVertex;
            var turn = Matrix4x4.CreateFromQuaternion(part.Rotation);
            if (part.Mesh == PrimitiveMesh.Cylinder) AppendCylinder(part, turn, packed, sides, first);
            else AppendRound(part, turn, packed, sides, first);
        }
    }

    /// <summary>
    /// A capsule or an ellipsoid as a pole, one ring at each cap's equator (a single ring when there is no straight
    /// part), and a pole: the shape the coarsest round meshes have, without their repeated seam and pole vertices.
    /// </summary>
    private void AppendRound(in PlacedPart part, in Matrix4x4 turn, uint color, int sides, int first)
    {
        var size = part.Size;
        var diameter = MathF.Max(MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)), 1e-4f);
        var half = 0.5f * MathF.Abs(size.Y);
        // The straight part between the caps' centres; none for a sphere or a capsule shorter than it is wide.
        var straight = part.Mesh == PrimitiveMesh.Capsule ? MathF.Max(half - 0.5f * diameter, 0f) : 0f;
        var rings = straight > 0f ? 2 : 1;
        var radii = new Vector3(0.5f * size.X, 0f, 0.5f * size.Z);
        // Normals of a shape stretched by its size: the unit shape's divided by the stretch.
        var stretch = new Vector3(MathF.Max(MathF.Abs(size.X), 1e-4f), part.Mesh == PrimitiveMesh.Capsule ? diameter : MathF.Max(MathF.Abs(size.Y), 1e-4f), MathF.Max(MathF.Abs(size.Z), 1e-4f));
        Emit(part, turn, new Vector3(0f, half, 0f), Vector3.UnitY, color);
        for (var ring = 0; ring < rings; ring++)
        {
            var y = ring == 0 ? straight : -straight;
            for (var s = 0; s < sides; s++)
            {
                var (sin, cos) = MathF.SinCos(s * (MathF.Tau / sides));
                var local = new Vector3(radii.X * cos, y, radii.Z * sin);
                Emit(part, turn, local, Vector3.Normalize(new Vector3(cos, 0f, sin) / stretch), color);
            }
        }
        Emit(part, turn, new Vector3(0f, -half, 0f), -Vector3.UnitY, color);
        var bottom = first + 1 + rings * sides;
        Fan(first, first + 1, sides, top: true);
        if (rings == 2) Band(first + 1, first + 1 + sides, sides);
        Fan(bottom, first + 1 + (rings - 1) * sides, sides, top: false);
    }

    /// <summary>A cylinder as two rings and the centres of its flat ends.</summary>
    private void AppendCylinder(in PlacedPart part, in Matrix4x4 turn, uint color, int sides, int first)
    {
        var size = part.Size;
        var half = 0.5f * size.Y;
        Emit(part, turn, new Vector3(0f, half, 0f), Vector3.UnitY, color);
        for (var ring = 0; ring < 2; ring++)
        {
            var y = ring == 0 ? half : -half;
            for (var s = 0; s < sides; s++)
            {
                var (sin, cos) = MathF.SinCos(s * (MathF.Tau / sides));
                Emit(part, turn, new Vector3(0.5f * size.X * cos, y, 0.5f * size.Z * sin), new Vector3(cos, 0f, sin), color);
            }
        }
        Emit(part, turn, new Vector3(0f, -half, 0f), -Vector3.UnitY, color);
        Fan(first, first + 1, sides, top: true);
        Band(first + 1, first + 1 + sides, sides);
        Fan(first + 1 + 2 * sides, first + 1 + sides, sides, top: false);
    }

    private void Emit(in PlacedPart part, in Matrix4x4 turn, Vector3 local, Vector3 normal, uint color)
    {
        ref var vertex = ref vertices[vertexCount++];
        vertex.Position = part.Position + Vector3.TransformNormal(local, turn);
        vertex.Normal = Vector3.TransformNormal(normal, turn);
        vertex.Color = color;
    }

    // Triangles wind counter-clockwise seen from outside, as the primitive meshes' do.
    private void Fan(int pole, int ring, int sides, bool top)
    {
        for (var s = 0; s < sides; s++)
        {
            var a = ring + s;
            var b = ring + (s + 1) % sides;
            if (top) Triangle(pole, b, a);
            else Triangle(a, b, pole);
        }
    }

    private void Band(int upper, int lower, int sides)
    {
        for (var s = 0; s < sides; s++)
        {
            var next = (s + 1) % sides;
            Triangle(upper + s, lower + next, lower + s);
            Triangle(upper + s, upper + next, lower + next);
        }
    }

    private void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
    }

    private void Reserve(int moreVertices, int moreIndices)
    {
        if (vertices.Length < vertexCount + moreVertices) Array.Resize(ref vertices, Math.Max(vertexCount + moreVertices, vertices.Length * 2));
        if (indices.Length < indexCount + moreIndices) Array.Resize(ref indices, Math.Max(indexCount + moreIndices, indices.Length * 2));
    }

    private unsafe void Upload()
    {
        if (indexCount == 0) return;
        var needVertexBytes = vertexCount * Stride;
        var needIndexBytes = indexCount * sizeof(ushort);
        if (vao == 0) vao = Rlgl.LoadVertexArray();
        if (vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        fixed (MergedVertex* vertexData = vertices)
        fixed (ushort* indexData = indices)
        {
            if (needVertexBytes > vertexBytes)
            {
                if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
                vertexBytes = Math.Max(needVertexBytes, vertexBytes * 2);
                vertexBuffer = Rlgl.LoadVertexBuffer(null, vertexBytes, true);
            }
            Rlgl.UpdateVertexBuffer(vertexBuffer, vertexData, needVertexBytes, 0);
            if (needIndexBytes > indexBytes)
            {
                if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
                indexBytes = Math.Max(needIndexBytes, indexBytes * 2);
                // Made while the vertex array is bound, so the array keeps it as its index buffer.
                indexBuffer = Rlgl.LoadVertexBufferElement(null, indexBytes, true);
            }
            Rlgl.UpdateVertexBufferElements(indexBuffer, indexData, needIndexBytes, 0);
        }
        Rlgl.DisableVertexArray();
    }

    private unsafe void DrawRanges(int count)
    {
        if (count == 0 || vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vertexBuffer);
        for (var d = 0; d < count; d++)
        {
            var range = draws[d];
            var start = range.FirstVertex * Stride;
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, start);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, Stride, start + 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, start + 24);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.DrawVertexArrayElements(range.FirstIndex, range.IndexCount, null);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>One draw of the merged mesh: its vertices from <see cref="FirstVertex"/> on, its indices' run.</summary>
    private readonly record struct Range(int FirstVertex, int FirstIndex, int IndexCount);

    [StructLayout(LayoutKind.Sequential)]
    private struct MergedVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;
    }
}
