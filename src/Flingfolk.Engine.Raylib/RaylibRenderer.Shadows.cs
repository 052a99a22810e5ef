using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Texels across the shadow map: enough for a character's limbs over the course a level camera shows.
    private const int ShadowMapSize = 2048;

    // Distances in world units: how far a surface's lookup sits off it along its normal (in texels), and how much
    // nearer than the stored depth a point must be to count as lit.
    private const float ShadowNormalTexels = 1.5f;
    private const float ShadowDepthBias = 0.06f;

    // Pieces whose top is no higher than this (the ground, the floors of holes) have nothing under them to shadow;
    // leaving them out of the map spares filling most of it. What is not in the map counts as lit.
    private const float GroundCasterTop = 0.05f;

    // Casters smaller than this, in texels of the map or in pixels on screen, are left out of the map.
    private const float ShadowMinTexels = 2f;
    private const float ShadowMinPixels = 6f;

    private Shader depthShader;
    private RlMaterial depthMaterial;
    private RenderTexture2D shadowTarget;
    private bool shadowMapReady;
    private bool shadowsDrawn;
    private bool depthPass;
    private int depthViewProjLocation;
    // The frame's shadow box (world to the map's clip space), its texel size, and its scales across and along the light.
    private Matrix4x4 shadowBox;
    private float shadowTexel;
    private float shadowAcross;
    private float shadowAlong;

    /// <summary>
    /// Shadows from the sun through a shadow map. On by default; where this OpenGL cannot give a depth texture the
    /// characters get soft discs on the ground instead.
    /// </summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Mesh draws of the last frame's shadow pass (none when shadows are off or not available).</summary>
    public int LastShadowDraws { get; private set; }

    /// <summary>The depth-only shader and the map, made once; without either the renderer keeps to blob shadows.</summary>
    private unsafe void LoadShadows()
    {
        depthShader = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (depthShader.Id == 0 || depthShader.Id == Rlgl.GetShaderIdDefault()) return;
        depthViewProjLocation = RL.GetShaderLocation(depthShader, "lightViewProj");
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;

        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return;
        var depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        if (depth == 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return;
        }
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        shadowTarget = new RenderTexture2D
        {
            Id = framebuffer,
            // The pass sets its viewport from the colour texture's size; there is no colour texture.
            Texture = new Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            shadowTarget = default;
            return;
        }
        foreach (var variant in allLit)
        {
            variant.Shadow = new ShadowLocations(variant.Shader);
            // The map rides on a material slot raylib binds by itself for every mesh it draws.
            variant.Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = variant.Shadow.Map;
        }
        shadowMapReady = true;
    }

    private unsafe void UnloadShadows()
    {
        if (shadowTarget.Id != 0) Rlgl.UnloadFramebuffer(shadowTarget.Id);
        shadowTarget = default;
        if (depthShader.Id != 0 && depthShader.Id != Rlgl.GetShaderIdDefault())
        {
            RL.UnloadShader(depthShader);
            if (depthMaterial.Maps != null) RL.MemFree(depthMaterial.Maps);
        }
        shadowMapReady = false;
    }

    /// <summary>
    /// The depth of everything that casts, seen from the sun through a box fitted to what the camera sees. Runs
    /// before the frame's own image, which cannot be open while this pass draws into the map.
    /// </summary>
    private unsafe void DrawShadowMap(int width, int height)
    {
        shadowsDrawn = false;
        LastShadowDraws = 0;
        var mapSlot = (int)MaterialMapIndex.Brdf;
        if (!Shadows || !shadowMapReady || camera is null)
        {
            material.Maps[mapSlot].Texture = default;
            return;
        }
        var node = camera.Node;
        var viewProj = ShadowFrustum.Fit(
            node.WorldPosition, node.Forward, node.Up, node.Right, camera.fieldOfView, width / (float)Math.Max(height, 1),
            camera.nearClip, camera.farClip, SunDirection(), ShadowMapSize, out var texelSize, out var depthRange);
        var toGl = Matrix4x4.Transpose(viewProj);
        shadowBox = viewProj;
        shadowTexel = texelSize;
        // The box is square across the light: one scale from world units to the map's -1..1 for x and y alike.
        shadowAcross = 2f / Math.Max(texelSize * ShadowMapSize, 1e-4f);
        shadowAlong = new Vector3(viewProj.M13, viewProj.M23, viewProj.M33).Length();

        RL.BeginTextureMode(shadowTarget);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        RL.SetShaderValueMatrix(depthShader, depthViewProjLocation, toGl);
        depthPass = true;
        for (var i = 0; i < meshRenderers.Count; i++)
        {
            var renderer = meshRenderers[i];
            var surface = renderer.material ?? FallbackMaterial;
            if (!renderer.castShadows || IsSeeThrough(surface)) continue;
            var shadowNode = renderer.Node;
            var position = shadowNode.WorldPosition;
            var rotation = shadowNode.WorldRotation;
            var size = shadowNode.LossyScale;
            if (TopOf(position, rotation, size) <= GroundCasterTop) continue;
            DrawShape(renderer.mesh, position, rotation, size, surface);
        }
        for (var i = 0; i < bodyRenderers.Count; i++) DrawBody(bodyRenderers[i], false);
        FlushDepth(toGl);
        depthPass = false;
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        RL.EndTextureMode();

        material.Maps[mapSlot].Texture = shadowTarget.Depth;
        foreach (var variant in allLit)
        {
            var shadow = variant.Shadow;
            RL.SetShaderValueMatrix(variant.Shader, shadow.ViewProj, toGl);
            RL.SetShaderValue(variant.Shader, shadow.NormalOffset, texelSize * ShadowNormalTexels, ShaderUniformDataType.Float);
            RL.SetShaderValue(variant.Shader, shadow.Bias, ShadowDepthBias / depthRange, ShaderUniformDataType.Float);
        }
        shadowsDrawn = true;
    }

    /// <summary>Whether a sphere reaches into this frame's shadow box: what lies outside it cannot shadow anything seen.</summary>
    private bool InShadowBox(Vector3 centre, float radius)
    {
        var clip = Vector4.Transform(new Vector4(centre, 1f), shadowBox);
        var across = 1f + radius * shadowAcross;
        var along = 1f + radius * shadowAlong;
        return MathF.Abs(clip.X) <= across && MathF.Abs(clip.Y) <= across && MathF.Abs(clip.Z) <= along;
    }

    /// <summary>
    /// How finely a round caster is made in the map: from its size in texels, a level coarser than on screen would
    /// be, since the lookup softens its outline over a few texels anyway.
    /// </summary>
    /// <param name="roundRadius">Half the width of the shape's round section.</param>
    private MeshDetail ShadowDetail(float roundRadius)
    {
        var detail = Meshes.DetailFor(2f * roundRadius / Math.Max(shadowTexel, 1e-6f));
        return detail == MeshDetail.Lowest ? detail : detail + 1;
    }

    /// <summary>
    /// Whether a caster is too small for its shadow to show: a few texels in the map (the lookup blurs it away), or a
    /// few pixels on screen (eyes, a mouth), where its shadow would be smaller still.
    /// </summary>
    private bool TooSmallToCast(Vector3 centre, float radius) =>
        2f * radius < ShadowMinTexels * shadowTexel || view.PixelDiameter(centre, radius) < ShadowMinPixels;

    /// <summary>Tells the lit shader whether this frame's map is there to read.</summary>
    private void SetShadowUniforms()
    {
        if (!shadowMapReady) return;
        foreach (var variant in allLit) RL.SetShaderValue(variant.Shader, variant.Shadow.On, shadowsDrawn ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>The highest point of a shape that fits the unit cube, placed at a pose and a size.</summary>
    private static float TopOf(Vector3 position, Quaternion rotation, Vector3 size)
    {
        var turn = Matrix4x4.CreateFromQuaternion(rotation);
        return position.Y + 0.5f * (MathF.Abs(turn.M12 * size.X) + MathF.Abs(turn.M22 * size.Y) + MathF.Abs(turn.M32 * size.Z));
    }

    private void DrawDepth(Mesh mesh, Matrix4x4 model)
    {
        RL.DrawMesh(mesh, depthMaterial, Matrix4x4.Transpose(model));
        LastShadowDraws++;
    }

    /// <summary>The lit shader's shadow uniforms, looked up once.</summary>
    private readonly struct ShadowLocations(Shader shader)
    {
        public readonly int Map = RL.GetShaderLocation(shader, "shadowMap");
        public readonly int On = RL.GetShaderLocation(shader, "shadowOn");
        public readonly int ViewProj = RL.GetShaderLocation(shader, "lightViewProj");
        public readonly int NormalOffset = RL.GetShaderLocation(shader, "shadowNormalOffset");
        public readonly int Bias = RL.GetShaderLocation(shader, "shadowBias");
    }
}
