using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Flingfolk.Engine.Rendering.Material;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Per copy in the lit pass: model matrix, model-view-projection, colour, surface (box size, unlit). In the shadow
    // pass: the model alone.
    private const int LitInstanceFloats = 40;
    private const int DepthInstanceFloats = 16;

    // Raylib's texture units for the lit material's maps: the surface noise on the albedo's, the shadow map on the BRDF's.
    private const int AlbedoUnit = (int)MaterialMapIndex.Albedo;
    private const int ShadowUnit = (int)MaterialMapIndex.Brdf;

    // The instanced copies of the lit shaders, by pattern; null where this GL cannot build them (then every mesh is
    // drawn on its own, as before).
    private LitVariant[]? instancedLit;
    // Every lit shader, single and instanced: the frame's scene and shadow values go to all of them.
    private LitVariant[] allLit = [];
    private InstanceBatcher? litBatcher;
    private Shader depthInstancedShader;
    private int depthInstancedViewProjLocation;
    private InstanceBatcher? depthBatcher;
    // The 3D view and projection of the frame in raylib's element order, for each copy's whole transform.
    private readonly float[] litView = new float[16];
    private readonly float[] litProjection = new float[16];
    private readonly float[] modelView = new float[16];

    /// <summary>Whether equal opaque meshes are drawn many to a call (on by default, where the GL can).</summary>
    public bool Instancing { get; set; } = true;

    private void LoadInstancing()
    {
        var variants = new LitVariant[litVariants.Length];
        var built = true;
        for (var i = 0; i < variants.Length && built; i++)
        {
            var shader = RL.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragmentFor(i, gather: true, instanced: true));
            if (!Compiled(shader))
            {
                if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
                shader = RL.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragmentFor(i, gather: false, instanced: true));
            }
            built = Compiled(shader);
            if (built) variants[i] = new LitVariant(shader);
        }
        if (built)
        {
            instancedLit = variants;
            litBatcher = new InstanceBatcher(LitInstanceFloats);
        }
        else
        {
            foreach (var variant in variants)
            {
                if (variant is not null) RL.UnloadShader(variant.Shader);
            }
        }
        allLit = instancedLit is null ? litVariants : [.. litVariants, .. instancedLit];

        depthInstancedShader = RL.LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        if (Compiled(depthInstancedShader))
        {
            depthInstancedViewProjLocation = RL.GetShaderLocation(depthInstancedShader, "lightViewProj");
            depthBatcher = new InstanceBatcher(DepthInstanceFloats);
        }
    }

    private void UnloadInstancing()
    {
        if (instancedLit is not null)
        {
            foreach (var variant in instancedLit) RL.UnloadShader(variant.Shader);
        }
        instancedLit = null;
        litBatcher?.Dispose();
        litBatcher = null;
        if (depthBatcher is not null)
        {
            RL.UnloadShader(depthInstancedShader);
            depthBatcher.Dispose();
            depthBatcher = null;
        }
    }

    private static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// Whether a surface may wait for its group's call: opaque, depth-tested and culled as usual, so the order it is
    /// drawn in among the others changes nothing.
    /// </summary>
    private bool Batches(Material surface) =>
        Instancing && litBatcher is not null && surface.cullBackFaces && surface.depthWrite && !surface.depthTestAlways && surface.color.A >= 0.999f;

    /// <summary>Takes the frame's view and projection as the 3D mode has set them up (mirror included).</summary>
    private void CaptureLitView()
    {
        ToRaylibOrder(Rlgl.GetMatrixModelview(), litView);
        ToRaylibOrder(Rlgl.GetMatrixProjection(), litProjection);
    }

    private void QueueLit(Mesh mesh, in Matrix4x4 model, Material surface, int pattern, Vector3 box)
    {
        var slot = litBatcher!.Add(mesh, pattern);
        InstanceBatcher.WriteModel(slot, model);
        // Raylib's single draw works out model × view × projection on the CPU, element by element in this order;
        // the same sums here give the same depths. Its model matrix is our model transposed, whose elements in
        // raylib's order are the model's own, as just written.
        RaylibMultiply(slot[..16], litView, modelView);
        RaylibMultiply(modelView, litProjection, slot.Slice(16, 16));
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

    private void QueueDepth(Mesh mesh, in Matrix4x4 model) => InstanceBatcher.WriteModel(depthBatcher!.Add(mesh, 0), model);

    /// <summary>Draws the lit groups gathered so far, one call each, with the view the 3D mode has set up.</summary>
    private unsafe void FlushLit()
    {
        if (litBatcher is not { PendingCount: > 0 } batcher) return;
        batcher.Upload();
        var noise = material.Maps[AlbedoUnit].Texture.Id;
        var shadowMap = material.Maps[ShadowUnit].Texture.Id;
        var textureUnit = AlbedoUnit;
        var shadowUnit = ShadowUnit;
        LitVariant? enabled = null;
        for (var i = 0; i < batcher.PendingCount; i++)
        {
            var batch = batcher.Pending(i);
            var variant = instancedLit![batch.Shader];
            if (!ReferenceEquals(variant, enabled))
            {
                Rlgl.EnableShader(variant.Shader.Id);
                Rlgl.ActiveTextureSlot(AlbedoUnit);
                Rlgl.EnableTexture(noise);
                Rlgl.SetUniform(variant.Locations.Texture, &textureUnit, (int)ShaderUniformDataType.Int, 1);
                if (shadowMap != 0)
                {
                    Rlgl.ActiveTextureSlot(ShadowUnit);
                    Rlgl.EnableTexture(shadowMap);
                    Rlgl.SetUniform(variant.Shadow.Map, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
                }
                enabled = variant;
            }
            batcher.Draw(batch);
            LastMeshDraws++;
        }
        UnbindTextures(shadowMap != 0);
        Rlgl.DisableShader();
        batcher.Clear();
    }

    /// <summary>Draws the shadow pass's groups gathered so far into the map, one call each.</summary>
    private void FlushDepth(Matrix4x4 lightViewProj)
    {
        if (depthBatcher is not { PendingCount: > 0 } batcher) return;
        batcher.Upload();
        Rlgl.EnableShader(depthInstancedShader.Id);
        Rlgl.SetUniformMatrix(depthInstancedViewProjLocation, lightViewProj);
        for (var i = 0; i < batcher.PendingCount; i++)
        {
            batcher.Draw(batcher.Pending(i));
            LastShadowDraws++;
        }
        Rlgl.DisableShader();
        batcher.Clear();
    }

    private static void UnbindTextures(bool shadowMap)
    {
        if (shadowMap)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(AlbedoUnit);
        Rlgl.DisableTexture();
    }
}
