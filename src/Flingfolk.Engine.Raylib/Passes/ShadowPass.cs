using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The depth of everything that casts, seen from the sun through a box fitted to what the camera sees, into a map
/// the scene pass then reads. Runs before the frame's own image, which cannot be open while this draws into the map.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    // Texels across the largest shadow map: enough for a character's limbs over the course a level camera shows.
    // Each quality picks its own size (see QualityProfile); a map is made the first time its size is asked for.
    private const int LargestMap = 2048;

    // Distances in world units: how far a surface's lookup sits off it along its normal (in texels), and how much
    // nearer than the stored depth a point must be to count as lit.
    private const float NormalTexels = 1.5f;
    private const float DepthBias = 0.06f;

    // Pieces whose top is no higher than this (the ground, the floors of holes) have nothing under them to shadow;
    // leaving them out of the map spares filling most of it. What is not in the map counts as lit.
    private const float GroundCasterTop = 0.05f;

    // Casters smaller than this in texels of the map are left out of it; the least on screen is the quality's.
    private const float MinTexels = 2f;

    // Per copy in the instanced depth shader: the model matrix alone.
    private const int InstanceFloats = 16;

    private readonly Meshes meshes;
    private readonly PlacedBodies placed;
    private readonly MergedBodies merged;
    private Shader depthShader;
    private RlMaterial depthMaterial;
    private int depthViewProjLocation;
    private Shader instancedShader;
    private int instancedViewProjLocation;
    private InstanceBatcher? batcher;
    private Shader mergedShader;
    private int mergedViewProjLocation;
    private readonly Dictionary<int, RenderTexture2D> targets = [];
    private DrawableSet<MeshRenderer>? meshRenderers;
    // The frame's shadow box (world to the map's clip space), its texel size, and its scales across and along the light.
    private Matrix4x4 box;
    private float texel;
    private float across;
    private float along;
    private float minCasterPixels;

    /// <summary>The depth-only shaders and the map, made once; without them there are no shadow maps.</summary>
    /// <param name="meshes">The primitive meshes, shared with the scene pass.</param>
    /// <param name="placed">The frame's placed characters, shared with the scene pass.</param>
    /// <param name="merged">The mesh of the frame's merged far characters as casters, which this pass builds.</param>
    public unsafe ShadowPass(Meshes meshes, PlacedBodies placed, MergedBodies merged)
    {
        this.meshes = meshes;
        this.placed = placed;
        this.merged = merged;
        depthShader = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!LitShaders.Compiled(depthShader)) return;
        depthViewProjLocation = RL.GetShaderLocation(depthShader, "lightViewProj");
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;

        if (MakeTarget(LargestMap) is not { } largest) return;
        targets[LargestMap] = largest;
        Available = true;

        instancedShader = RL.LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        if (LitShaders.Compiled(instancedShader))
        {
            instancedViewProjLocation = RL.GetShaderLocation(instancedShader, "lightViewProj");
            batcher = new InstanceBatcher(InstanceFloats);
        }
        mergedShader = RL.LoadShaderFromMemory(Shaders.DepthMergedVertex, Shaders.DepthFragment);
        if (LitShaders.Compiled(mergedShader)) mergedViewProjLocation = RL.GetShaderLocation(mergedShader, "lightViewProj");
        else mergedShader = default;
    }

    /// <summary>Whether the merged far characters can go into the map here (the GL built their shader).</summary>
    public bool CanMerge => !Available || mergedShader.Id != 0;

    /// <summary>Whether this OpenGL can give the map a depth texture; without it the characters get blob shadows.</summary>
    public bool Available { get; }

    /// <summary>Shadows from the sun through the map: on by default.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether equal casters are drawn many to a call (where the GL can).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Mesh draws of the last frame's map (none when shadows are off or not available).</summary>
    public int LastDraws { get; private set; }

    public void Attach(DrawingRegistry drawing)
    {
        meshRenderers = drawing.Register<MeshRenderer>();
    }

    /// <summary>Draws this frame's map, or none (shadows off, no map here, no camera).</summary>
    public ShadowMap Draw(FrameContext frame)
    {
        LastDraws = 0;
        var mapSize = frame.Quality.ShadowMapSize;
        if (!Enabled || !Available || mapSize <= 0 || frame.Camera is not { } camera) return default;
        if (!targets.TryGetValue(mapSize, out var target))
        {
            // A size this GL cannot give a map for draws none, rather than asking again every frame.
            target = MakeTarget(mapSize) ?? default;
            targets[mapSize] = target;
        }
        if (target.Id == 0) return default;
        minCasterPixels = frame.Quality.MinCasterPixels;
        var node = camera.Node;
        var viewProj = ShadowFrustum.Fit(
            node.WorldPosition, node.Forward, node.Up, node.Right, camera.fieldOfView, frame.Width / (float)Math.Max(frame.Height, 1),
            camera.nearClip, camera.farClip, frame.SunDirection, mapSize, out var texelSize, out var depthRange);
        var toGl = Matrix4x4.Transpose(viewProj);
        box = viewProj;
        texel = texelSize;
        // The box is square across the light: one scale from world units to the map's -1..1 for x and y alike.
        across = 2f / Math.Max(texelSize * mapSize, 1e-4f);
        along = new Vector3(viewProj.M13, viewProj.M23, viewProj.M33).Length();

        RL.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        RL.SetShaderValueMatrix(depthShader, depthViewProjLocation, toGl);
        var renderers = meshRenderers!.Items;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var surface = renderer.material ?? Surfaces.Fallback;
            if (!renderer.castShadows || Surfaces.IsSeeThrough(surface)) continue;
            var shadowNode = renderer.Node;
            var position = shadowNode.WorldPosition;
            var rotation = shadowNode.WorldRotation;
            var size = shadowNode.LossyScale;
            if (TopOf(position, rotation, size) <= GroundCasterTop) continue;
            DrawCaster(frame, renderer.mesh, position, rotation, size);
        }
        for (var b = 0; b < placed.Count; b++)
        {
            ref var body = ref placed.Body(b);
            if (!body.Casts) continue;
            var merging = body.Form == BodyForm.Merged;
            for (var i = 0; i < body.PartCount; i++)
            {
                ref var part = ref placed.Part(body.FirstPart + i);
                // A merged body's round parts cast from the merged mesh.
                if (Surfaces.IsSeeThrough(part.Surface) || (merging && part.Mergeable)) continue;
                DrawCaster(frame, part.Mesh, part.Position, part.Rotation, part.Size);
            }
        }
        Flush(toGl);
        if (mergedShader.Id != 0)
        {
            merged.BuildCasters(frame, placed, texel, MinTexels, minCasterPixels);
            Rlgl.EnableShader(mergedShader.Id);
            Rlgl.SetUniformMatrix(mergedViewProjLocation, toGl);
            LastDraws += merged.DrawDepth();
            Rlgl.DisableShader();
        }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        RL.EndTextureMode();
        return new ShadowMap(true, target.Depth, toGl, texelSize * NormalTexels, DepthBias / depthRange);
    }

    public unsafe void Dispose()
    {
        foreach (var target in targets.Values)
        {
            if (target.Id == 0) continue;
            // Unloading the framebuffer deletes its depth texture too.
            Rlgl.UnloadFramebuffer(target.Id);
        }
        targets.Clear();
        if (batcher is not null)
        {
            RL.UnloadShader(instancedShader);
            batcher.Dispose();
            batcher = null;
        }
        if (mergedShader.Id != 0) RL.UnloadShader(mergedShader);
        mergedShader = default;
        if (LitShaders.Compiled(depthShader))
        {
            RL.UnloadShader(depthShader);
            if (depthMaterial.Maps != null) RL.MemFree(depthMaterial.Maps);
        }
        depthShader = default;
    }

    private void DrawCaster(FrameContext frame, PrimitiveMesh shape, Vector3 position, Quaternion rotation, Vector3 size)
    {
        // Every shape fits the unit cube at its size, so this sphere holds it whatever its turn.
        var radius = 0.5f * size.Length();
        if (!InShadowBox(position, radius) || TooSmallToCast(frame, position, radius)) return;
        // Inside the box but with its shadow falling wholly beside the view: nothing it casts would be seen.
        if (!frame.View.MayShadow(position, radius, frame.SunDirection, ShadowFrustum.SlabBottom, ShadowFrustum.MaxDistance)) return;
        var mesh = meshes.Place(shape, position, rotation, size, DetailFor(radius * Meshes.RoundShare(shape, size)), out var model);
        if (Instancing && batcher is not null)
        {
            InstanceBatcher.WriteModel(batcher.Add(mesh, 0), model);
            return;
        }
        RL.DrawMesh(mesh, depthMaterial, Matrix4x4.Transpose(model));
        LastDraws++;
    }

    /// <summary>A framebuffer with a depth texture of <paramref name="size"/> texels a side, or null where this GL cannot make one.</summary>
    private static RenderTexture2D? MakeTarget(int size)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return null;
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        if (depth == 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return null;
        }
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return null;
        }
        return new RenderTexture2D
        {
            Id = framebuffer,
            // The pass sets its viewport from the colour texture's size; there is no colour texture.
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }

    /// <summary>Draws the groups gathered so far into the map, one call each.</summary>
    private void Flush(Matrix4x4 lightViewProj)
    {
        if (batcher is not { PendingCount: > 0 }) return;
        batcher.Upload();
        Rlgl.EnableShader(instancedShader.Id);
        Rlgl.SetUniformMatrix(instancedViewProjLocation, lightViewProj);
        for (var i = 0; i < batcher.PendingCount; i++)
        {
            batcher.Draw(batcher.Pending(i));
            LastDraws++;
        }
        Rlgl.DisableShader();
        batcher.Clear();
    }

    /// <summary>Whether a sphere reaches into this frame's shadow box: what lies outside it cannot shadow anything seen.</summary>
    private bool InShadowBox(Vector3 centre, float radius)
    {
        var clip = Vector4.Transform(new Vector4(centre, 1f), box);
        var wide = 1f + radius * across;
        var deep = 1f + radius * along;
        return MathF.Abs(clip.X) <= wide && MathF.Abs(clip.Y) <= wide && MathF.Abs(clip.Z) <= deep;
    }

    /// <summary>
    /// How finely a round caster is made in the map: from its size in texels, a level coarser than on screen would
    /// be, since the lookup softens its outline over a few texels anyway.
    /// </summary>
    /// <param name="roundRadius">Half the width of the shape's round section.</param>
    private MeshDetail DetailFor(float roundRadius)
    {
        var detail = Meshes.DetailFor(2f * roundRadius / Math.Max(texel, 1e-6f));
        return detail == MeshDetail.Lowest ? detail : detail + 1;
    }

    /// <summary>
    /// Whether a caster is too small for its shadow to show: a few texels in the map (the lookup blurs it away), or a
    /// few pixels on screen (eyes, a mouth), where its shadow would be smaller still.
    /// </summary>
    private bool TooSmallToCast(FrameContext frame, Vector3 centre, float radius) =>
        2f * radius < MinTexels * texel || frame.View.PixelDiameter(centre, radius) < minCasterPixels;

    /// <summary>The highest point of a shape that fits the unit cube, placed at a pose and a size.</summary>
    private static float TopOf(Vector3 position, Quaternion rotation, Vector3 size)
    {
        var turn = Matrix4x4.CreateFromQuaternion(rotation);
        return position.Y + 0.5f * (MathF.Abs(turn.M12 * size.X) + MathF.Abs(turn.M22 * size.Y) + MathF.Abs(turn.M32 * size.Z));
    }
}
