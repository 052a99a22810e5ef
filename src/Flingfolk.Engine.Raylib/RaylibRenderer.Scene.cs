using System.Numerics;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Flingfolk.Engine.Rendering.Material;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // With no light in the scene: a sun high up, in front of the view and to its left.
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));
    private static readonly Vector3 DefaultSunColor = new(1f, 0.97f, 0.9f);
    private static readonly Material FallbackMaterial = new(new Core.Color(0.8f, 0.8f, 0.8f, 1f));

    private LitVariant? currentLit;
    // What the frame's camera sees: shapes outside it are not drawn, and round ones are made as finely as their size on screen needs.
    private ViewVolume view;
    // Only the course's own boxes get darker edges; a character's parts are drawn plain.
    private bool edgedBoxes;

    private void SetSceneUniforms(RenderSettings settings, Vector3 eye)
    {
        fogSettings = settings;
        var direction = SunDirection();
        var color = SunColor();
        var ambient = settings.AmbientColor;
        var fogMode = settings.Fog ? (int)settings.FogMode : 0;
        var fog = settings.FogColor;
        foreach (var variant in allLit)
        {
            var lit = variant.Locations;
            variant.SetVec3(lit.LightDirection, direction);
            variant.SetVec3(lit.LightColor, color);
            variant.SetVec3(lit.AmbientColor, new Vector3(ambient.R, ambient.G, ambient.B));
            variant.SetVec3(lit.ViewPosition, eye);
            RL.SetShaderValue(variant.Shader, lit.FogMode, fogMode, ShaderUniformDataType.Int);
            variant.SetVec3(lit.FogParams, new Vector3(settings.FogStart, settings.FogEnd, settings.FogDensity));
            variant.SetVec3(lit.FogColor, new Vector3(fog.R, fog.G, fog.B));
            variant.Forget();
        }
        currentLit = null;
        SetShadowUniforms();
    }

    /// <summary>The way the sunlight travels: the level's light, else a high sun in front of the view and to its left.</summary>
    private Vector3 SunDirection() => sun is not null ? Normalized(sun.Node.Forward, DefaultSunDirection) : DefaultSunDirection;

    private Vector3 SunColor() => sun is not null ? new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity : DefaultSunColor;

    private void DrawScene()
    {
        LastMeshDraws = 0;
        CaptureLitView();
        // Opaque surfaces first so the see-through ones blend over a finished depth buffer.
        for (var pass = 0; pass < 2; pass++)
        {
            var seeThrough = pass == 1;
            edgedBoxes = true;
            for (var i = 0; i < meshRenderers.Count; i++)
            {
                var renderer = meshRenderers[i];
                var surface = renderer.material ?? FallbackMaterial;
                if (IsSeeThrough(surface) != seeThrough) continue;
                var node = renderer.Node;
                DrawShape(renderer.mesh, node.WorldPosition, node.WorldRotation, node.LossyScale, surface);
            }
            edgedBoxes = false;
            for (var i = 0; i < bodyRenderers.Count; i++) DrawBody(bodyRenderers[i], seeThrough);
            if (!seeThrough)
            {
                FlushLit();
                if (!shadowsDrawn) DrawShadows();
                DrawLines();
            }
        }
        DrawParticles();
    }

    // A shape whose bounding sphere comes out smaller than this on screen covers less than a pixel: not drawn.
    private const float TinyBelowPixels = 1f;

    private static bool IsSeeThrough(Material surface) => surface.color.A < 0.999f || !surface.depthWrite;

    private void DrawBody(BodyRenderer body, bool seeThrough)
    {
        var parts = body.parts;
        var slots = body.materials;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.node is not { IsAlive: true } node || !node.ActiveInHierarchy) continue;
            var surface = part.slot >= 0 && part.slot < slots.Count ? slots[part.slot] ?? FallbackMaterial : FallbackMaterial;
            if (IsSeeThrough(surface) != seeThrough) continue;
            PoseOf(node, out var nodePosition, out var nodeRotation);
            part.Place(nodePosition, nodeRotation, node.LossyScale, out var position, out var rotation, out var size);
            DrawShape(part.mesh, position, rotation, size, surface);
        }
    }

    /// <summary>Where a node is drawn: an interpolated body's predicted pose, else the node's own.</summary>
    private static void PoseOf(Core.Node node, out Vector3 position, out Quaternion rotation)
    {
        if (node.GetComponent<Rigidbody>() is { interpolate: true, IsActiveAndEnabled: true } body)
        {
            position = body.DrawPosition;
            rotation = body.DrawRotation;
            return;
        }
        position = node.WorldPosition;
        rotation = node.WorldRotation;
    }

    private void DrawShape(PrimitiveMesh shape, Vector3 position, Quaternion rotation, Vector3 size, Material surface)
    {
        // Every shape fits the unit cube at its size, so this sphere holds it whatever its turn.
        var radius = 0.5f * size.Length();
        var round = Meshes.RoundShare(shape, size);
        if (depthPass)
        {
            if (!InShadowBox(position, radius) || TooSmallToCast(position, radius)) return;
            var depthMesh = meshes.Place(shape, position, rotation, size, ShadowDetail(radius * round), out var depthModel);
            if (Instancing && depthBatcher is not null) QueueDepth(depthMesh, depthModel);
            else DrawDepth(depthMesh, depthModel);
            return;
        }
        if (!view.Sees(position, radius)) return;
        var pixels = view.PixelDiameter(position, radius);
        if (pixels < TinyBelowPixels) return;
        var mesh = meshes.Place(shape, position, rotation, size, Meshes.DetailFor(pixels * round), out var model);
        var box = edgedBoxes && shape == PrimitiveMesh.Cube && !surface.unlit ? Vector3.Abs(size) : Vector3.Zero;
        if (Batches(surface))
        {
            QueueLit(mesh, model, surface, PatternIndex(surface), box);
            return;
        }
        // Drawn over whatever came before it: what waits for its group came before.
        if (surface.depthTestAlways) FlushLit();
        ApplySurface(surface, box);
        // Raylib keeps the translation in the last column: the transpose of System.Numerics' layout.
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        LastMeshDraws++;
        RestoreSurface(surface);
    }

    /// <param name="box">The box's size for its edge lines, or zero for a shape drawn without them.</param>
    private unsafe void ApplySurface(Material surface, Vector3 box)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = DrawingColors.ToRaylib(surface.color);
        var variant = litVariants[PatternIndex(surface)];
        if (!ReferenceEquals(variant, currentLit))
        {
            material.Shader = variant.Shader;
            currentLit = variant;
        }
        variant.SetUnlit(surface.unlit);
        variant.SetBox(box);
        if (!surface.cullBackFaces) Rlgl.DisableBackfaceCulling();
        if (!surface.depthWrite) Rlgl.DisableDepthMask();
        if (surface.depthTestAlways) Rlgl.DisableDepthTest();
    }

    /// <summary>The lit shader a surface is drawn with: its pattern's, or the plain one for a pattern this renderer lacks.</summary>
    private int PatternIndex(Material surface)
    {
        var pattern = (int)surface.pattern;
        return pattern >= 0 && pattern < litVariants.Length ? pattern : 0;
    }

    private static void RestoreSurface(Material surface)
    {
        if (!surface.cullBackFaces) Rlgl.EnableBackfaceCulling();
        if (!surface.depthWrite) Rlgl.EnableDepthMask();
        if (surface.depthTestAlways) Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Without a shadow map: a soft dark disc on the ground under each character, fainter and wider the higher it flies.
    /// </summary>
    private void DrawShadows()
    {
        if (bodyRenderers.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(softDot.Id);
        for (var i = 0; i < bodyRenderers.Count; i++)
        {
            var parts = bodyRenderers[i].parts;
            if (parts.Count == 0 || parts[0].node is not { IsAlive: true } anchor || !anchor.ActiveInHierarchy) continue;
            PoseOf(anchor, out var position, out _);
            var height = position.Y - ShadowGroundHeight;
            if (height < -0.2f) continue;
            var fade = Math.Clamp(1f - height / 8f, 0f, 1f);
            if (fade <= 0f) continue;
            var half = 0.55f + 0.08f * MathF.Max(height, 0f);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4f(0f, 0f, 0f, 0.45f * fade);
            Rlgl.Normal3f(0f, 1f, 0f);
            var y = ShadowGroundHeight + 0.02f;
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(position.X - half, y, position.Z - half);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(position.X - half, y, position.Z + half);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(position.X + half, y, position.Z + half);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(position.X + half, y, position.Z - half);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // The courses' walking surface; a physics ray per character would allocate each frame for little gain.
    private const float ShadowGroundHeight = 0f;

    /// <summary>The lit shader's uniform locations, looked up once.</summary>
    private readonly struct LitLocations(Shader shader)
    {
        public readonly int LightDirection = RL.GetShaderLocation(shader, "lightDirection");
        public readonly int LightColor = RL.GetShaderLocation(shader, "lightColor");
        public readonly int AmbientColor = RL.GetShaderLocation(shader, "ambientColor");
        public readonly int ViewPosition = RL.GetShaderLocation(shader, "viewPosition");
        public readonly int Unlit = RL.GetShaderLocation(shader, "unlit");
        public readonly int FogMode = RL.GetShaderLocation(shader, "fogMode");
        public readonly int FogParams = RL.GetShaderLocation(shader, "fogParams");
        public readonly int FogColor = RL.GetShaderLocation(shader, "fogColor");
        public readonly int BoxSize = RL.GetShaderLocation(shader, "boxSize");
        // Set by hand for the instanced copies; raylib sets it for single draws.
        public readonly int Texture = RL.GetShaderLocation(shader, "texture0");
    }

    /// <summary>One pattern's lit shader, its locations, and the per-draw values it last had (to skip repeats).</summary>
    private sealed class LitVariant(Shader shader)
    {
        private int unlit = -1;
        private Vector3 box = new(-1f);

        public Shader Shader { get; } = shader;

        public LitLocations Locations { get; } = new(shader);

        public ShadowLocations Shadow { get; set; }

        public void SetVec3(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

        public void SetUnlit(bool value)
        {
            var flag = value ? 1 : 0;
            if (flag == unlit) return;
            RL.SetShaderValue(Shader, Locations.Unlit, flag, ShaderUniformDataType.Int);
            unlit = flag;
        }

        public void SetBox(Vector3 value)
        {
            if (value == box) return;
            RL.SetShaderValue(Shader, Locations.BoxSize, value, ShaderUniformDataType.Vec3);
            box = value;
        }

        /// <summary>The frame's scene values were just set: assume nothing about the per-draw ones.</summary>
        public void Forget()
        {
            unlit = -1;
            box = new Vector3(-1f);
        }
    }
}
