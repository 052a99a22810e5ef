using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Flingfolk.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The lit shaders, one per surface pattern (the first draws plain surfaces), in a single and, where this GL can
/// build them, an instanced copy; and the one raylib material single meshes are drawn with, which carries the
/// surface noise and the frame's shadow map on its texture slots.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    // Raylib's texture units for the lit material's maps: the surface noise on the albedo's, the shadow map on the BRDF's.
    public const int AlbedoUnit = (int)MaterialMapIndex.Albedo;
    public const int ShadowUnit = (int)MaterialMapIndex.Brdf;

    private readonly LitVariant[] single;
    // Null where this GL cannot build them: then every mesh is drawn on its own.
    private readonly LitVariant[]? instanced;
    // Every lit shader, single and instanced: the frame's scene and shadow values go to all of them.
    private readonly LitVariant[] all;
    private readonly bool shadowMapAvailable;
    private RlMaterial material;
    private LitVariant? current;

    /// <param name="shadowMapAvailable">Whether the shadow pass can make a map at all; without one the shaders never look it up.</param>
    /// <param name="noise">The surface noise for the albedo slot; id 0 for none.</param>
    /// <param name="filter">How this set reads the map; with <see cref="ShadowFilter.None"/> it never does.</param>
    public unsafe LitShaders(bool shadowMapAvailable, Texture2D noise, ShadowFilter filter = ShadowFilter.Soft)
    {
        var patterns = Enum.GetValues<MaterialPattern>();
        single = new LitVariant[patterns.Length];
        for (var i = 0; i < patterns.Length; i++) single[i] = new LitVariant(LoadLit((int)patterns[i], filter));
        material = RL.LoadMaterialDefault();
        material.Shader = single[0].Shader;
        instanced = LoadInstanced(single.Length, filter);
        Merged = instanced is null ? null : LoadMerged(filter);
        if (Merged is not null) MergedViewProj = RL.GetShaderLocation(Merged.Shader, "viewProj");
        LitVariant[] extra = Merged is null ? [] : [Merged];
        all = instanced is null ? single : [.. single, .. instanced, .. extra];
        shadowMapAvailable &= filter != ShadowFilter.None;
        this.shadowMapAvailable = shadowMapAvailable;
        if (shadowMapAvailable)
        {
            foreach (var variant in all)
            {
                variant.Shadow = new ShadowLocations(variant.Shader);
                // The map rides on a material slot raylib binds by itself for every mesh it draws.
                variant.Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = variant.Shadow.Map;
            }
        }
        if (noise.Id != 0) material.Maps[AlbedoUnit].Texture = noise;
    }

    public bool HasInstanced => instanced is not null;

    /// <summary>The plain lit shader of the merged far characters; null where this GL cannot build it.</summary>
    public LitVariant? Merged { get; }

    /// <summary>Where <see cref="Merged"/> takes the view's transform.</summary>
    public int MergedViewProj { get; }

    public unsafe uint NoiseTexture => material.Maps[AlbedoUnit].Texture.Id;

    public unsafe uint ShadowTexture => material.Maps[ShadowUnit].Texture.Id;

    /// <summary>The instanced copy of a pattern's shader; only when <see cref="HasInstanced"/>.</summary>
    public LitVariant Instanced(int pattern) => instanced![pattern];

    /// <summary>The lit shader a surface is drawn with: its pattern's, or the plain one for a pattern this renderer lacks.</summary>
    public int PatternIndex(Material surface)
    {
        var pattern = (int)surface.pattern;
        return pattern >= 0 && pattern < single.Length ? pattern : 0;
    }

    /// <summary>The frame's light, eye, fog and shadow map, for every lit shader.</summary>
    public unsafe void SetScene(FrameContext frame, in ShadowMap shadow)
    {
        material.Maps[ShadowUnit].Texture = shadow.Depth;
        var settings = frame.Settings;
        var ambient = settings.AmbientColor;
        var fogMode = settings.Fog ? (int)settings.FogMode : 0;
        var fog = settings.FogColor;
        foreach (var variant in all)
        {
            if (shadow.Drawn)
            {
                var locations = variant.Shadow;
                RL.SetShaderValueMatrix(variant.Shader, locations.ViewProj, shadow.LightViewProj);
                RL.SetShaderValue(variant.Shader, locations.NormalOffset, shadow.NormalOffset, ShaderUniformDataType.Float);
                RL.SetShaderValue(variant.Shader, locations.Bias, shadow.Bias, ShaderUniformDataType.Float);
            }
            var lit = variant.Locations;
            variant.SetVec3(lit.LightDirection, frame.SunDirection);
            variant.SetVec3(lit.LightColor, frame.SunColor);
            variant.SetVec3(lit.AmbientColor, new Vector3(ambient.R, ambient.G, ambient.B));
            variant.SetVec3(lit.ViewPosition, frame.Eye);
            RL.SetShaderValue(variant.Shader, lit.FogMode, fogMode, ShaderUniformDataType.Int);
            variant.SetVec3(lit.FogParams, new Vector3(settings.FogStart, settings.FogEnd, settings.FogDensity));
            variant.SetVec3(lit.FogColor, new Vector3(fog.R, fog.G, fog.B));
            variant.Forget();
            // Whether this frame's map is there to read.
            if (shadowMapAvailable) RL.SetShaderValue(variant.Shader, variant.Shadow.On, shadow.Drawn ? 1 : 0, ShaderUniformDataType.Int);
        }
        current = null;
    }

    /// <summary>One mesh on its own through its surface's shader and states.</summary>
    /// <param name="box">The box's size for its edge lines, or zero for a shape drawn without them.</param>
    public unsafe void DrawSingle(Mesh mesh, in Matrix4x4 model, Material surface, Vector3 box)
    {
        material.Maps[AlbedoUnit].Color = DrawingColors.ToRaylib(surface.color);
        var variant = single[PatternIndex(surface)];
        if (!ReferenceEquals(variant, current))
        {
            material.Shader = variant.Shader;
            current = variant;
        }
        variant.SetUnlit(surface.unlit);
        variant.SetBox(box);
        if (!surface.cullBackFaces) Rlgl.DisableBackfaceCulling();
        if (!surface.depthWrite) Rlgl.DisableDepthMask();
        if (surface.depthTestAlways) Rlgl.DisableDepthTest();
        // Raylib keeps the translation in the last column: the transpose of System.Numerics' layout.
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        if (!surface.cullBackFaces) Rlgl.EnableBackfaceCulling();
        if (!surface.depthWrite) Rlgl.EnableDepthMask();
        if (surface.depthTestAlways) Rlgl.EnableDepthTest();
    }

    public unsafe void Dispose()
    {
        foreach (var variant in all) RL.UnloadShader(variant.Shader);
        // The material's shaders are ours and already unloaded; only its map array is left to free.
        RL.MemFree(material.Maps);
    }

    /// <summary>The lit shader for a pattern, with gathered shadow lookups where this GL has them.</summary>
    private static Shader LoadLit(int pattern, ShadowFilter filter)
    {
        var shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(pattern, gather: true, filter: filter));
        if (Compiled(shader)) return shader;
        return RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(pattern, gather: false, filter: filter));
    }

    private static LitVariant[]? LoadInstanced(int count, ShadowFilter filter)
    {
        var variants = new LitVariant[count];
        var built = true;
        for (var i = 0; i < variants.Length && built; i++)
        {
            var shader = RL.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragmentFor(i, gather: true, instanced: true, filter: filter));
            if (!Compiled(shader))
            {
                if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
                shader = RL.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragmentFor(i, gather: false, instanced: true, filter: filter));
            }
            built = Compiled(shader);
            if (built) variants[i] = new LitVariant(shader);
        }
        if (built) return variants;
        foreach (var variant in variants)
        {
            if (variant is not null) RL.UnloadShader(variant.Shader);
        }
        return null;
    }

    private static LitVariant? LoadMerged(ShadowFilter filter)
    {
        var shader = RL.LoadShaderFromMemory(Shaders.LitMergedVertex, Shaders.LitFragmentFor(0, gather: true, instanced: true, filter: filter));
        if (!Compiled(shader))
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
            shader = RL.LoadShaderFromMemory(Shaders.LitMergedVertex, Shaders.LitFragmentFor(0, gather: false, instanced: true, filter: filter));
        }
        if (Compiled(shader)) return new LitVariant(shader);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
        return null;
    }

    public static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
}
