using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using Material = Flingfolk.Engine.Rendering.Material;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The lit, shadowed and fogged meshes and characters, opaque ones first (equal ones many to a call where the GL
/// can) so the see-through ones blend over a finished depth buffer. Runs inside the world's 3D mode.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    // A shape whose bounding sphere comes out smaller than this on screen covers less than a pixel: not drawn.
    private const float TinyBelowPixels = 1f;

    private readonly Meshes meshes;
    private readonly PlacedBodies placed;
    private readonly MergedBodies merged;
    private readonly SurfaceDetail detail = new();
    // One set of lit shaders per way of reading the shadow map, each made the first time a quality asks for it.
    private readonly LitShaders?[] shaderSets = new LitShaders?[3];
    private readonly bool shadowMapAvailable;
    private readonly LitBatch? batch;
    private LitShaders shaders;
    private DrawableSet<MeshRenderer>? meshRenderers;
    // Only the course's own boxes get darker edges; a character's parts are drawn plain.
    private bool edgedBoxes;

    /// <param name="meshes">The primitive meshes, shared with the shadow pass.</param>
    /// <param name="placed">The frame's placed characters, shared with the shadow pass.</param>
    /// <param name="merged">The image's mesh of the frame's merged far characters, built by the renderer.</param>
    /// <param name="shadowMapAvailable">Whether the shadow pass can make a map at all.</param>
    public ScenePass(Meshes meshes, PlacedBodies placed, MergedBodies merged, bool shadowMapAvailable)
    {
        this.meshes = meshes;
        this.placed = placed;
        this.merged = merged;
        this.shadowMapAvailable = shadowMapAvailable;
        shaders = shaderSets[(int)ShadowFilter.Soft] = new LitShaders(shadowMapAvailable, detail.Noise, ShadowFilter.Soft);
        if (shaders.HasInstanced) batch = new LitBatch();
    }

    /// <summary>Whether equal opaque meshes are drawn many to a call (where the GL can).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Meshes drawn in the last frame, a group drawn many to a call counting once.</summary>
    public int LastDraws { get; private set; }

    public void Attach(DrawingRegistry drawing)
    {
        meshRenderers = drawing.Register<MeshRenderer>();
    }

    /// <summary>Whether the merged far characters can be drawn here (the GL built their shader); else every body is drawn in parts.</summary>
    public bool CanMerge => batch is not null && shaders.Merged is not null;

    /// <summary>A frame without a camera draws no scene.</summary>
    public void Skip() => LastDraws = 0;

    /// <summary>Sets the frame's scene values up; inside the 3D mode, before the first draw.</summary>
    public void Begin(FrameContext frame, in ShadowMap shadow)
    {
        LastDraws = 0;
        var filter = frame.Quality.Filter;
        shaders = shaderSets[(int)filter] ??= new LitShaders(shadowMapAvailable, detail.Noise, filter);
        shaders.SetScene(frame, shadow);
        batch?.CaptureView();
    }

    /// <summary>The opaque meshes and character parts, drawn out to the last group.</summary>
    public void DrawOpaque(FrameContext frame)
    {
        Draw(frame, seeThrough: false);
        Flush();
        LastDraws += merged.DrawLit(shaders);
    }

    public void DrawSeeThrough(FrameContext frame) => Draw(frame, seeThrough: true);

    public void Dispose()
    {
        batch?.Dispose();
        foreach (var set in shaderSets) set?.Dispose();
        detail.Dispose();
    }

    private void Draw(FrameContext frame, bool seeThrough)
    {
        var renderers = meshRenderers!.Items;
        edgedBoxes = true;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var surface = renderer.material ?? Surfaces.Fallback;
            if (Surfaces.IsSeeThrough(surface) != seeThrough) continue;
            var node = renderer.Node;
            DrawShape(frame, renderer.mesh, node.WorldPosition, node.WorldRotation, node.LossyScale, surface);
        }
        edgedBoxes = false;
        for (var b = 0; b < placed.Count; b++)
        {
            ref var body = ref placed.Body(b);
            if (!body.Seen) continue;
            var merging = body.Form == BodyForm.Merged;
            for (var i = 0; i < body.PartCount; i++)
            {
                ref var part = ref placed.Part(body.FirstPart + i);
                // A merged body's round parts are in the merged mesh (or too small to show).
                if (Surfaces.IsSeeThrough(part.Surface) != seeThrough || (merging && part.Mergeable)) continue;
                DrawShape(frame, part.Mesh, part.Position, part.Rotation, part.Size, part.Surface);
            }
        }
    }

    private void DrawShape(FrameContext frame, PrimitiveMesh shape, Vector3 position, Quaternion rotation, Vector3 size, Material surface)
    {
        // Every shape fits the unit cube at its size, so this sphere holds it whatever its turn.
        var radius = 0.5f * size.Length();
        ref readonly var view = ref frame.View;
        if (!view.Sees(position, radius)) return;
        var pixels = view.PixelDiameter(position, radius);
        if (pixels < TinyBelowPixels) return;
        var round = Meshes.RoundShare(shape, size);
        var mesh = meshes.Place(shape, position, rotation, size, Meshes.DetailFor(pixels * round * frame.Quality.DetailScale), out var model);
        var box = edgedBoxes && shape == PrimitiveMesh.Cube && !surface.unlit ? Vector3.Abs(size) : Vector3.Zero;
        if (Batches(surface))
        {
            batch!.Queue(mesh, model, surface, shaders.PatternIndex(surface), box);
            return;
        }
        // Drawn over whatever came before it: what waits for its group came before.
        if (surface.depthTestAlways) Flush();
        shaders.DrawSingle(mesh, model, surface, box);
        LastDraws++;
    }

    private void Flush()
    {
        if (batch is not null) LastDraws += batch.Flush(shaders);
    }

    /// <summary>
    /// Whether a surface may wait for its group's call: opaque, depth-tested and culled as usual, so the order it is
    /// drawn in among the others changes nothing.
    /// </summary>
    private bool Batches(Material surface) =>
        Instancing && batch is not null && shaders.HasInstanced && surface.cullBackFaces && surface.depthWrite && !surface.depthTestAlways && surface.color.A >= 0.999f;
}
