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
/// One for the image and one for the shadow map, each built once a frame after <see cref="PlacedBodies.Place"/>:
/// the image's takes the bodies on screen, the map's those whose shadow may land on it, with the shadow pass's own
/// rules for small casters. Buffers are kept and only grow. Use it on the window's thread.
/// </remarks>
internal sealed class MergedBodies : IDisposable
{
    // Parts narrower than this on screen (eyes, a mouth) are left out of the merged form: they would not show.
    private const float DropBelowPixels = 1f;

    // Sixteen-bit indices reach this many vertices from a draw's first one.
    private const int VerticesPerDraw = 65535;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private static readonly int Stride = Marshal.SizeOf<MergedVertex>();

    // Room for a hundred characters or so at once (the finale's crowd at the coarser details), so a level's first
    // frames grow these once or twice rather than at every doubling.
    private MergedVertex[] vertices = new MergedVertex[32768];
    private ushort[] indices = new ushort[98304];
    private Range[] draws = new Range[16];
    private int vertexCount;
    private int indexCount;
    private int drawCount;
    // Where the draw being filled starts, in vertices and indices.
    private int openVertex;
    private int openIndex;
    // The GL's buffers, a few sets taken in turn: a set written this frame is not one the GL may still be drawing
    // the frame before from (a software GL renders on its own threads after the frame is handed over, and would
    // have to finish that first).
    private readonly GpuBuffers[] sets = new GpuBuffers[3];
    private int current;

    /// <summary>Whether a part of this shape and surface can go into the merged form; the rest are drawn on their own.</summary>
    public static bool Takes(PrimitiveMesh shape, Material surface) =>
        shape is PrimitiveMesh.Capsule or PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder
        && !Surfaces.IsSeeThrough(surface) && surface.pattern == MaterialPattern.None && !surface.unlit
        && surface.cullBackFaces && !surface.depthTestAlways;

    /// <summary>The image's mesh: the merged bodies on screen, each part as finely as its width on screen needs.</summary>
    public void BuildImage(FrameContext frame, PlacedBodies bodies) => Build(frame, bodies, casters: false, 0f, 0f, 0f);

    /// <summary>
    /// The shadow map's mesh: the merged bodies whose shadow may land on screen, leaving out parts too small to
    /// cast (under <paramref name="minTexels"/> texels of <paramref name="texel"/> units, or under
    /// <paramref name="minPixels"/> on screen) and making each a level coarser than its size in the map would give,
    /// as the shadow pass does with single casters.
    /// </summary>
    public void BuildCasters(FrameContext frame, PlacedBodies bodies, float texel, float minTexels, float minPixels) =>
        Build(frame, bodies, casters: true, Math.Max(texel, 1e-6f), minTexels, minPixels);

    /// <summary>The merged bodies on screen, through the frame's lit shaders; inside the world's 3D mode.</summary>
    /// <returns>The draw calls made.</returns>
    public unsafe int DrawLit(LitShaders shaders)
    {
        if (drawCount == 0 || shaders.Merged is not { } variant) return 0;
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
        DrawRanges();
        if (shadowMap != 0)
        {
            Rlgl.ActiveTextureSlot(LitShaders.ShadowUnit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(LitShaders.AlbedoUnit);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return drawCount;
    }

    /// <summary>The casters into the shadow map, with its depth shader enabled and its light matrix set.</summary>
    /// <returns>The draw calls made.</returns>
    public int DrawDepth()
    {
        DrawRanges();
        return drawCount;
    }

    public void Dispose()
    {
        for (var i = 0; i < sets.Length; i++)
        {
            ref var gpu = ref sets[i];
            if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
            if (gpu.VertexBuffer != 0) Rlgl.UnloadVertexBuffer(gpu.VertexBuffer);
            if (gpu.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
            gpu = default;
        }
    }

    private void Build(FrameContext frame, PlacedBodies bodies, bool casters, float texel, float minTexels, float minPixels)
    {
        vertexCount = 0;
        indexCount = 0;
        drawCount = 0;
        openVertex = 0;
        openIndex = 0;
        for (var b = 0; b < bodies.Count; b++)
        {
            ref var body = ref bodies.Body(b);
            if (body.Form != BodyForm.Merged || !(casters ? body.Casts : body.Seen)) continue;
            // A body that would not fit under this draw's sixteen-bit indices starts the next draw.
            if (vertexCount - openVertex + MostVertices(body.PartCount) > VerticesPerDraw) EndDraw();
            AppendBody(frame, bodies, body, casters, texel, minTexels, minPixels);
        }
        EndDraw();
        Upload();
    }

    // The most vertices a body's merged form can take, at the finest detail a part gets.
    private static int MostVertices(int parts) => MostVerticesOfPart * parts;

    private static int MostVerticesOfPart => Detail.Finest.Sides * (2 * Detail.Finest.CapRings + 2) + 2;

    private void EndDraw()
    {
        if (indexCount == openIndex) return;
        if (draws.Length == drawCount) Array.Resize(ref draws, drawCount * 2);
        draws[drawCount++] = new Range(openVertex, openIndex, indexCount - openIndex);
        openVertex = vertexCount;
        openIndex = indexCount;
    }

    private void AppendBody(FrameContext frame, PlacedBodies bodies, in PlacedBody body, bool casters, float texel, float minTexels, float minPixels)
    {
        var detailScale = frame.Quality.DetailScale;
        for (var i = 0; i < body.PartCount; i++)
        {
            ref var part = ref bodies.Part(body.FirstPart + i);
            if (!part.Mergeable) continue;
            var radius = 0.5f * part.Size.Length();
            var pixels = frame.View.PixelDiameter(part.Position, radius);
            var round = Meshes.RoundShare(part.Mesh, part.Size);
            Detail detail;
            if (casters)
            {
                if (2f * radius < minTexels * texel || pixels < minPixels) continue;
                detail = Detail.ForCaster(2f * radius * round / texel);
            }
            else
            {
                if (pixels * round < DropBelowPixels) continue;
                detail = Detail.For(pixels * round * detailScale);
            }
            Reserve(MostVerticesOfPart, 6 * MostVerticesOfPart);
            var color = DrawingColors.ToRaylib(part.Surface.color);
            var packed = (uint)color.R | ((uint)color.G << 8) | ((uint)color.B << 16) | ((uint)color.A << 24);
            // Indices count from the first vertex of the draw they fall in.
            var first = vertexCount - openVertex;
            var turn = Matrix4x4.CreateFromQuaternion(part.Rotation);
            if (part.Mesh == PrimitiveMesh.Cylinder) AppendCylinder(part, turn, packed, detail, first);
            else AppendRound(part, turn, packed, detail, first);
        }
    }

    /// <summary>
    /// A capsule or an ellipsoid as a pole, the rings of its top cap down to the cap's equator, those of the bottom
    /// cap (sharing the equator when there is no straight part) and a pole: the round meshes' shape, without their
    /// repeated seam and pole vertices.
    /// </summary>
    private void AppendRound(in PlacedPart part, in Matrix4x4 turn, uint color, Detail detail, int first)
    {
        var size = part.Size;
        var diameter = MathF.Max(MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)), 1e-4f);
        var capsule = part.Mesh == PrimitiveMesh.Capsule;
        var half = 0.5f * MathF.Abs(size.Y);
        // The straight part between the caps' centres; none for a sphere or a capsule shorter than it is wide.
        var straight = capsule ? MathF.Max(half - 0.5f * diameter, 0f) : 0f;
        // How far a cap reaches along y from its centre.
        var capHeight = half - straight;
        // Normals of a shape stretched by its size: the unit shape's divided by the stretch.
        var stretch = new Vector3(MathF.Max(MathF.Abs(size.X), 1e-4f), MathF.Max(2f * capHeight, 1e-4f), MathF.Max(MathF.Abs(size.Z), 1e-4f));
        var sides = detail.Sides;
        var capRings = detail.CapRings;
        Emit(part, turn, new Vector3(0f, half, 0f), Vector3.UnitY, color);
        var rings = 0;
        // Top cap from just below its pole to its equator, then the bottom cap from its equator (the same ring
        // again only where a straight part lies between) to just above its pole.
        for (var k = 1; k <= capRings + 1; k++, rings++) EmitRing(part, turn, color, detail, Latitude(k, capRings), straight, capHeight, stretch);
        var from = straight > 0f ? capRings + 1 : capRings;
        for (var k = from; k >= 1; k--, rings++)
        {
            var (sin, cos) = Latitude(k, capRings);
            EmitRing(part, turn, color, detail, (sin, -cos), -straight, capHeight, stretch);
        }
        Emit(part, turn, new Vector3(0f, -half, 0f), -Vector3.UnitY, color);
        Fan(first, first + 1, sides, top: true);
        for (var r = 0; r + 1 < rings; r++) Band(first + 1 + r * sides, first + 1 + (r + 1) * sides, sides);
        Fan(first + 1 + rings * sides, first + 1 + (rings - 1) * sides, sides, top: false);
    }

    /// <summary>The sine and cosine of the angle from a cap's pole of its ring <paramref name="k"/> (the last one at its equator).</summary>
    private static (float Sin, float Cos) Latitude(int k, int capRings) => MathF.SinCos(k * (MathF.PI / 2f) / (capRings + 1));

    private void EmitRing(in PlacedPart part, in Matrix4x4 turn, uint color, Detail detail, (float Sin, float Cos) latitude, float centre, float capHeight, Vector3 stretch)
    {
        var size = part.Size;
        var (sinTheta, cosTheta) = latitude;
        var y = centre + capHeight * cosTheta;
        var around = detail.Around;
        for (var s = 0; s < detail.Sides; s++)
        {
            var (sin, cos) = around[s];
            var local = new Vector3(0.5f * size.X * sinTheta * cos, y, 0.5f * size.Z * sinTheta * sin);
            Emit(part, turn, local, Vector3.Normalize(new Vector3(sinTheta * cos, cosTheta, sinTheta * sin) / stretch), color);
        }
    }

    /// <summary>A cylinder as two rings and the centres of its flat ends.</summary>
    private void AppendCylinder(in PlacedPart part, in Matrix4x4 turn, uint color, Detail detail, int first)
    {
        var size = part.Size;
        var half = 0.5f * size.Y;
        var sides = detail.Sides;
        Emit(part, turn, new Vector3(0f, half, 0f), Vector3.UnitY, color);
        for (var ring = 0; ring < 2; ring++)
        {
            var y = ring == 0 ? half : -half;
            for (var s = 0; s < sides; s++)
            {
                var (sin, cos) = detail.Around[s];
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
        current = (current + 1) % sets.Length;
        ref var gpu = ref sets[current];
        if (gpu.Vao == 0) gpu.Vao = Rlgl.LoadVertexArray();
        if (gpu.Vao == 0) return;
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (MergedVertex* vertexData = vertices)
        fixed (ushort* indexData = indices)
        {
            if (needVertexBytes > gpu.VertexBytes)
            {
                if (gpu.VertexBuffer != 0) Rlgl.UnloadVertexBuffer(gpu.VertexBuffer);
                gpu.VertexBytes = Math.Max(needVertexBytes, gpu.VertexBytes * 2);
                gpu.VertexBuffer = Rlgl.LoadVertexBuffer(null, gpu.VertexBytes, true);
            }
            Rlgl.UpdateVertexBuffer(gpu.VertexBuffer, vertexData, needVertexBytes, 0);
            if (needIndexBytes > gpu.IndexBytes)
            {
                if (gpu.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
                gpu.IndexBytes = Math.Max(needIndexBytes, gpu.IndexBytes * 2);
                // Made while the vertex array is bound, so the array keeps it as its index buffer.
                gpu.IndexBuffer = Rlgl.LoadVertexBufferElement(null, gpu.IndexBytes, true);
            }
            Rlgl.UpdateVertexBufferElements(gpu.IndexBuffer, indexData, needIndexBytes, 0);
        }
        Rlgl.DisableVertexArray();
    }

    private unsafe void DrawRanges()
    {
        var count = drawCount;
        ref var gpu = ref sets[current];
        if (count == 0 || gpu.Vao == 0) return;
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.EnableVertexBuffer(gpu.VertexBuffer);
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

    /// <summary>
    /// How finely a part is made in the merged form: the sides and cap rings of the round mesh the part would be
    /// drawn with on its own at its width on screen (see <see cref="Meshes.DetailFor"/>), so the two forms have the
    /// same outline; only the repeated seam and pole vertices are gone.
    /// </summary>
    private sealed class Detail
    {
        private static readonly Detail[] Levels = Build();

        private Detail(int sides, int capRings)
        {
            Sides = sides;
            CapRings = capRings;
            Around = new (float, float)[sides];
            for (var s = 0; s < sides; s++) Around[s] = MathF.SinCos(s * (MathF.Tau / sides));
        }

        public static Detail Finest => Levels[0];

        public int Sides { get; }

        /// <summary>Rings of a cap between its pole and its equator.</summary>
        public int CapRings { get; }

        /// <summary>The sine and cosine of each side's angle around the axis.</summary>
        public (float Sin, float Cos)[] Around { get; }

        public static Detail For(float pixelWidth) => Levels[(int)Meshes.DetailFor(pixelWidth)];

        /// <summary>A level coarser than <see cref="For"/>: the map's lookup softens a caster's outline over a few texels anyway.</summary>
        public static Detail ForCaster(float texelWidth)
        {
            var detail = Meshes.DetailFor(texelWidth);
            return Levels[detail == MeshDetail.Lowest ? (int)detail : (int)detail + 1];
        }

        private static Detail[] Build()
        {
            var levels = new Detail[Meshes.DetailLevels];
            // The round meshes count the equator among a cap's rings; here it is its own.
            for (var i = 0; i < levels.Length; i++) levels[i] = new Detail(Meshes.SegmentsOf((MeshDetail)i), Meshes.CapRingsOf((MeshDetail)i) - 1);
            return levels;
        }
    }

    /// <summary>One draw of the merged mesh: its vertices from <see cref="FirstVertex"/> on, its indices' run.</summary>
    private readonly record struct Range(int FirstVertex, int FirstIndex, int IndexCount);

    private struct GpuBuffers
    {
        public uint Vao;
        public uint VertexBuffer;
        public uint IndexBuffer;
        public int VertexBytes;
        public int IndexBytes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MergedVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;
    }
}
