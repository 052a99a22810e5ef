using System.Numerics;
using Raylib_cs;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Gathers the copies of each mesh a pass draws with one shader, then draws each group in one instanced call. On a
/// software GL every draw call has a fixed cost far above what a small mesh costs to fill, so a crowd of a few
/// thousand parts becomes a few dozen calls. Each copy is <see cref="FloatsPerInstance"/> floats: its model matrix
/// (column-vector form, at attribute <see cref="FirstLocation"/> to +3), then for the lit pass its transform to the
/// screen (+4 to +7), its colour (+8) and its surface (+9: box size and the unlit switch).
/// </summary>
/// <remarks>
/// Groups, their arrays and the GPU buffer are kept from frame to frame and only grow, so a steady frame allocates
/// nothing. Use it on the window's thread, inside the pass it draws for.
/// </remarks>
internal sealed class InstanceBatcher : IDisposable
{
    /// <summary>
    /// The first vertex attribute of the instance data: after raylib's position, texture coordinates, normal, colour
    /// and tangent, and within the sixteen every GL has. (Our meshes carry no bone data, raylib's 6 and 7.)
    /// </summary>
    public const uint FirstLocation = 6;

    private const int GlFloat = 0x1406;
    private const int FloatsPerAttribute = 4;
    private const int StartingInstances = 256;

    private readonly Dictionary<long, Batch> batches = [];
    private readonly List<Batch> pending = new(64);
    private float[] staging = new float[StartingInstances * 24];
    private uint buffer;
    private int bufferBytes;

    public InstanceBatcher(int floatsPerInstance)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(floatsPerInstance, FloatsPerAttribute);
        if (floatsPerInstance % FloatsPerAttribute != 0) throw new ArgumentException("Whole vec4 attributes only.", nameof(floatsPerInstance));
        FloatsPerInstance = floatsPerInstance;
    }

    public int FloatsPerInstance { get; }

    /// <summary>Groups waiting to be drawn, in the order each first got a copy this pass.</summary>
    public int PendingCount => pending.Count;

    public Batch Pending(int index) => pending[index];

    /// <summary>Room for one more copy of <paramref name="mesh"/> drawn with shader number <paramref name="shader"/>; fill all of it.</summary>
    public Span<float> Add(Mesh mesh, int shader)
    {
        var key = ((long)mesh.VaoId << 16) | (uint)shader;
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(mesh, shader, FloatsPerInstance);
            batches[key] = batch;
        }
        if (batch.Count == 0) pending.Add(batch);
        return batch.Append(FloatsPerInstance);
    }

    /// <summary>Writes a model matrix (System.Numerics layout) as the column-vector matrix the shaders read.</summary>
    public static void WriteModel(Span<float> slot, in Matrix4x4 model)
    {
        // System.Numerics keeps rows of a row-vector matrix; read as columns, they are the column-vector matrix.
        slot[0] = model.M11; slot[1] = model.M12; slot[2] = model.M13; slot[3] = model.M14;
        slot[4] = model.M21; slot[5] = model.M22; slot[6] = model.M23; slot[7] = model.M24;
        slot[8] = model.M31; slot[9] = model.M32; slot[10] = model.M33; slot[11] = model.M34;
        slot[12] = model.M41; slot[13] = model.M42; slot[14] = model.M43; slot[15] = model.M44;
    }

    /// <summary>Puts every pending copy in the GPU buffer, each group's copies together; call before drawing them.</summary>
    public unsafe void Upload()
    {
        var total = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            pending[i].First = total;
            total += pending[i].Count;
        }
        if (total == 0) return;
        var floats = total * FloatsPerInstance;
        if (staging.Length < floats) staging = new float[Math.Max(floats, staging.Length * 2)];
        for (var i = 0; i < pending.Count; i++)
        {
            var batch = pending[i];
            batch.Data.AsSpan(0, batch.Count * FloatsPerInstance).CopyTo(staging.AsSpan(batch.First * FloatsPerInstance));
        }
        var bytes = floats * sizeof(float);
        fixed (float* data = staging)
        {
            if (bytes > bufferBytes)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                bufferBytes = Math.Max(bytes, bufferBytes * 2);
                buffer = Rlgl.LoadVertexBuffer(null, bufferBytes, true);
            }
            Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
        }
    }

    /// <summary>
    /// Draws one uploaded group with the shader already enabled: the mesh's own vertex array, with the instance
    /// attributes pointed at the group's copies for the call and switched off again after it.
    /// </summary>
    public unsafe void Draw(Batch batch)
    {
        var mesh = batch.Mesh;
        var stride = FloatsPerInstance * sizeof(float);
        var attributes = FloatsPerInstance / FloatsPerAttribute;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (var a = 0; a < attributes; a++)
        {
            var location = FirstLocation + (uint)a;
            Rlgl.SetVertexAttribute(location, FloatsPerAttribute, GlFloat, false, stride, batch.First * stride + a * FloatsPerAttribute * sizeof(float));
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        // The mesh's vertex array is shared with raylib's single draws: leave it as they expect it.
        for (var a = 0; a < attributes; a++) Rlgl.DisableVertexAttribute(FirstLocation + (uint)a);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>Forgets this pass's copies, keeping every group's room for the next.</summary>
    public void Clear()
    {
        for (var i = 0; i < pending.Count; i++) pending[i].Count = 0;
        pending.Clear();
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        bufferBytes = 0;
    }

    /// <summary>The copies of one mesh with one shader in this pass.</summary>
    internal sealed class Batch(Mesh mesh, int shader, int floatsPerInstance)
    {
        public Mesh Mesh { get; } = mesh;

        public int Shader { get; } = shader;

        public float[] Data { get; private set; } = new float[16 * floatsPerInstance];

        public int Count { get; set; }

        /// <summary>Where the group's copies start in the uploaded buffer, in copies.</summary>
        public int First { get; set; }

        public Span<float> Append(int floatsPerInstance)
        {
            var start = Count * floatsPerInstance;
            if (start + floatsPerInstance > Data.Length)
            {
                var grown = new float[Data.Length * 2];
                Data.AsSpan(0, start).CopyTo(grown);
                Data = grown;
            }
            Count++;
            return Data.AsSpan(start, floatsPerInstance);
        }
    }
}
