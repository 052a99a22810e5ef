using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

internal sealed partial class Meshes
{
    // Raylib's own round meshes repeat every vertex of every triangle; a software GL pays for each one, so ours are indexed.
    private const int Segments = 16;

    // Round shapes come in levels of detail, segments around and rings per cap, finest first: a limb a few pixels
    // wide looks the same with a sixth of the vertices, and a software GL shades every one of them (238, 130, 72, 42
    // and 20 vertices a sphere).
    private static ReadOnlySpan<int> DetailSegments => [16, 12, 8, 6, 4];
    private static ReadOnlySpan<int> DetailCapRings => [6, 4, 3, 2, 1];

    /// <summary>Segments around a round shape made at <paramref name="detail"/>.</summary>
    public static int SegmentsOf(MeshDetail detail) => DetailSegments[(int)detail];

    /// <summary>Rings per cap of a round shape made at <paramref name="detail"/>, from just below its pole to its equator.</summary>
    public static int CapRingsOf(MeshDetail detail) => DetailCapRings[(int)detail];

    /// <summary>
    /// A capsule of diameter 1 and total height <paramref name="height"/> (at least 1: a sphere), centred, along y.
    /// Triangles wind counter-clockwise seen from outside, as raylib's meshes do.
    /// </summary>
    private static Mesh GenerateCapsule(float height, MeshDetail detail)
    {
        const float radius = 0.5f;
        var segments = DetailSegments[(int)detail];
        var capRings = DetailCapRings[(int)detail];
        var centre = MathF.Max(height * 0.5f - radius, 0f);
        var rows = 2 * (capRings + 1);
        var columns = segments + 1;
        var positions = new Vector3[rows * columns];
        var normals = new Vector3[positions.Length];
        for (var row = 0; row < rows; row++)
        {
            // Top cap from the pole down to its equator, then the bottom cap from its equator to the pole.
            var top = row <= capRings;
            var ring = top ? row : row - 1;
            var theta = ring * (MathF.PI / (2 * capRings));
            var offset = top ? centre : -centre;
            var (sinTheta, cosTheta) = MathF.SinCos(theta);
            for (var column = 0; column < columns; column++)
            {
                var (sinPhi, cosPhi) = MathF.SinCos(column * (MathF.Tau / segments));
                var normal = new Vector3(sinTheta * cosPhi, cosTheta, sinTheta * sinPhi);
                positions[row * columns + column] = normal * radius + new Vector3(0f, offset, 0f);
                normals[row * columns + column] = normal;
            }
        }
        return Upload(positions, normals, GridIndices(rows, columns, poles: true));
    }

    /// <summary>A cylinder of diameter 1 and height 1, centred, along y, with flat caps.</summary>
    private static Mesh GenerateCylinder()
    {
        const float radius = 0.5f;
        var columns = Segments + 1;
        // Side: two rings with outward normals; each cap: a centre and a ring facing along y.
        var positions = new Vector3[2 * columns + 2 * (columns + 1)];
        var normals = new Vector3[positions.Length];
        for (var column = 0; column < columns; column++)
        {
            var (sinPhi, cosPhi) = MathF.SinCos(column * (MathF.Tau / Segments));
            var outward = new Vector3(cosPhi, 0f, sinPhi);
            var rim = outward * radius;
            positions[column] = rim + new Vector3(0f, 0.5f, 0f);
            positions[columns + column] = rim - new Vector3(0f, 0.5f, 0f);
            normals[column] = normals[columns + column] = outward;
            positions[2 * columns + 1 + column] = positions[column];
            normals[2 * columns + 1 + column] = Vector3.UnitY;
            positions[3 * columns + 2 + column] = positions[columns + column];
            normals[3 * columns + 2 + column] = -Vector3.UnitY;
        }
        var topCentre = 2 * columns;
        var bottomCentre = 3 * columns + 1;
        positions[topCentre] = new Vector3(0f, 0.5f, 0f);
        normals[topCentre] = Vector3.UnitY;
        positions[bottomCentre] = new Vector3(0f, -0.5f, 0f);
        normals[bottomCentre] = -Vector3.UnitY;

        var indices = new List<ushort>(GridIndices(2, columns, poles: false));
        for (var column = 0; column < Segments; column++)
        {
            indices.AddRange([(ushort)topCentre, (ushort)(topCentre + 2 + column), (ushort)(topCentre + 1 + column)]);
            indices.AddRange([(ushort)bottomCentre, (ushort)(bottomCentre + 1 + column), (ushort)(bottomCentre + 2 + column)]);
        }
        return Upload(positions, normals, [.. indices]);
    }

    /// <summary>
    /// Two triangles per cell of a grid of rows (top to bottom) and columns (around y). With <paramref name="poles"/>
    /// the first and last rows are each a single point, and the cells touching them one triangle: the other would
    /// have no area, and a software GL would still set it up.
    /// </summary>
    private static ushort[] GridIndices(int rows, int columns, bool poles)
    {
        var cells = (rows - 1) * (columns - 1);
        var indices = new ushort[(cells * 2 - (poles ? 2 * (columns - 1) : 0)) * 3];
        var i = 0;
        for (var row = 0; row + 1 < rows; row++)
        {
            var topPole = poles && row == 0;
            var bottomPole = poles && row + 2 == rows;
            for (var column = 0; column + 1 < columns; column++)
            {
                var a = (ushort)(row * columns + column);
                var b = (ushort)(a + columns);
                var c = (ushort)(b + 1);
                var d = (ushort)(a + 1);
                if (!bottomPole) { indices[i++] = a; indices[i++] = c; indices[i++] = b; }
                if (!topPole) { indices[i++] = a; indices[i++] = d; indices[i++] = c; }
            }
        }
        return indices;
    }

    private static unsafe Mesh Upload(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        var mesh = new Mesh
        {
            VertexCount = positions.Length,
            TriangleCount = indices.Length / 3,
        };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(positions.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(normals.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(positions.Length * 2 * sizeof(float)));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (var v = 0; v < positions.Length; v++)
        {
            mesh.Vertices[3 * v] = positions[v].X;
            mesh.Vertices[3 * v + 1] = positions[v].Y;
            mesh.Vertices[3 * v + 2] = positions[v].Z;
            mesh.Normals[3 * v] = normals[v].X;
            mesh.Normals[3 * v + 1] = normals[v].Y;
            mesh.Normals[3 * v + 2] = normals[v].Z;
            mesh.TexCoords[2 * v] = 0f;
            mesh.TexCoords[2 * v + 1] = 0f;
        }
        for (var i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
