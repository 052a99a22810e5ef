using System.Numerics;
using Raylib_cs;
using Material = Flingfolk.Engine.Rendering.Material;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// Equal opaque meshes of the scene gathered by mesh and pattern, and drawn one call per group through the
/// instanced lit shaders, each copy with the transform and colour its single draw would have had.
/// </summary>
internal sealed class LitBatch : IDisposable
{
    // Per copy: model matrix, model-view-projection, colour, surface (box size, unlit).
    private const int InstanceFloats = 40;

    private readonly InstanceBatcher batcher = new(InstanceFloats);
    // The 3D view and projection of the frame in raylib's element order, for each copy's whole transform.
    private readonly float[] view = new float[16];
    private readonly float[] projection = new float[16];
    private readonly float[] modelView = new float[16];

    /// <summary>Takes the frame's view and projection as the 3D mode has set them up (mirror included).</summary>
    public void CaptureView()
    {
        ToRaylibOrder(Rlgl.GetMatrixModelview(), view);
        ToRaylibOrder(Rlgl.GetMatrixProjection(), projection);
    }

    public void Queue(Mesh mesh, in Matrix4x4 model, Material surface, int pattern, Vector3 box)
    {
        var slot = batcher.Add(mesh, pattern);
        InstanceBatcher.WriteModel(slot, model);
        // Raylib's single draw works out model × view × projection on the CPU, element by element in this order;
        // the same sums here give the same depths. Its model matrix is our model transposed, whose elements in
        // raylib's order are the model's own, as just written.
        RaylibMultiply(slot[..16], view, modelView);
        RaylibMultiply(modelView, projection, slot.Slice(16, 16));
        // The same bytes the single draws hand raylib, so a batched surface keeps its exact colour.
        var color = DrawingColors.ToRaylib(surface.color);
        slot[32] = color.R / 255f;
        slot[33] = color.G / 255f;
        slot[34] = color.B / 255f;
        slot[35] = color.A / 255f;
        slot[36] = box.X;
        slot[37] = box.Y;
        slot[38] = box.Z;
        slot[39] = surface.unlit ? 1f : 0f;
    }

    /// <summary>Draws the groups gathered so far, one call each, with the view the 3D mode has set up.</summary>
    /// <returns>The draw calls made.</returns>
    public unsafe int Flush(LitShaders shaders)
    {
        if (batcher.PendingCount == 0) return 0;
        batcher.Upload();
        var noise = shaders.NoiseTexture;
        var shadowMap = shaders.ShadowTexture;
        var textureUnit = LitShaders.AlbedoUnit;
        var shadowUnit = LitShaders.ShadowUnit;
        LitVariant? enabled = null;
        var draws = 0;
        for (var i = 0; i < batcher.PendingCount; i++)
        {
            var batch = batcher.Pending(i);
            var variant = shaders.Instanced(batch.Shader);
            if (!ReferenceEquals(variant, enabled))
            {
                Rlgl.EnableShader(variant.Shader.Id);
                Rlgl.ActiveTextureSlot(LitShaders.AlbedoUnit);
                Rlgl.EnableTexture(noise);
                Rlgl.SetUniform(variant.Locations.Texture, &textureUnit, (int)ShaderUniformDataType.Int, 1);
                if (shadowMap != 0)
                {
                    Rlgl.ActiveTextureSlot(LitShaders.ShadowUnit);
                    Rlgl.EnableTexture(shadowMap);
                    Rlgl.SetUniform(variant.Shadow.Map, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
                }
                enabled = variant;
            }
            batcher.Draw(batch);
            draws++;
        }
        if (shadowMap != 0)
        {
            Rlgl.ActiveTextureSlot(LitShaders.ShadowUnit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(LitShaders.AlbedoUnit);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        batcher.Clear();
        return draws;
    }

    public void Dispose() => batcher.Dispose();

    /// <summary>
    /// A raylib matrix as its elements m0 to m15 (column by column of the column-vector matrix). Raylib-cs hands them
    /// over as a <see cref="Matrix4x4"/> whose fields hold raylib's in declaration order: m0, m4, m8, m12, m1, ...
    /// </summary>
    private static void ToRaylibOrder(Matrix4x4 matrix, float[] elements)
    {
        for (var n = 0; n < 16; n++) elements[n] = matrix[n % 4, n / 4];
    }

    /// <summary>Raylib's matrix product of two matrices in its element order, summed as raylib sums.</summary>
    private static void RaylibMultiply(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> result)
    {
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                result[4 * i + j] = left[4 * i] * right[j] + left[4 * i + 1] * right[4 + j] + left[4 * i + 2] * right[8 + j] + left[4 * i + 3] * right[12 + j];
            }
        }
    }
}
