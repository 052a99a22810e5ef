using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Flingfolk.Engine.Rendering.Material;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Per copy in the lit pass: model matrix, colour, surface (box size, unlit). In the shadow pass: the model alone.
    private const int LitInstanceFloats = 24;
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

    private void QueueLit(Mesh mesh, in Matrix4x4 model, Material surface, int pattern, Vector3 box)
    {
        var slot = litBatcher!.Add(mesh, pattern);
        InstanceBatcher.WriteModel(slot, model);
        // The same bytes the single draws hand raylib, so a batched surface keeps its exact colour.
        var color = DrawingColors.ToRaylib(surface.color);
        slot[16] = color.R / 255f;
        slot[17] = color.G / 255f;
        slot[18] = color.B / 255f;
        slot[19] = color.A / 255f;
        slot[20] = box.X;
        slot[21] = box.Y;
        slot[22] = box.Z;
        slot[23] = surface.unlit ? 1f : 0f;
    }

    private void QueueDepth(Mesh mesh, in Matrix4x4 model) => InstanceBatcher.WriteModel(depthBatcher!.Add(mesh, 0), model);

    /// <summary>Draws the lit groups gathered so far, one call each, with the view the 3D mode has set up.</summary>
    private unsafe void FlushLit()
    {
        if (litBatcher is not { PendingCount: > 0 } batcher) return;
        batcher.Upload();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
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
                Rlgl.SetUniformMatrix(variant.Locations.View, view);
                Rlgl.SetUniformMatrix(variant.Locations.Projection, projection);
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
