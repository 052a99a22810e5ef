using Flingfolk.Engine.Core;
using Flingfolk.Engine.Raylib.Passes;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Draws the runtime through raylib by running its passes in order: the sun's shadow map, then the world (the sky,
/// the lit scene, blob shadows where there is no map, lines, the scene's particles) straight to the screen or off
/// screen for the post pass (blur or edge smoothing), then the overlay particles, the overlays and the interface.
/// Each pass owns its GPU resources and the drawable kinds it reads; what they share is the frame's
/// <see cref="FrameContext"/>, the primitive meshes and the shadow map, handed over here.
/// </summary>
/// <remarks>Create it after the window is open and dispose it before the window closes; call it on the window's thread.</remarks>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FrameContext frame = new();
    private readonly Meshes meshes = new();
    private readonly PlacedBodies placed = new();
    private readonly MergedBodies merged = new();
    private readonly MergedBodies mergedCasters = new();
    private readonly ShadowPass shadow;
    private readonly SkyPass sky = new();
    private readonly ScenePass scene;
    private readonly BlobShadowPass blobs = new();
    private readonly LinePass lines = new();
    private readonly ParticlePass particles = new();
    private readonly PostPass post = new();
    private readonly OverlayPass overlays = new();
    private readonly InterfacePass ui = new();
    private readonly FrameBudgetGovernor governor = new();
    private DrawingRegistry? drawing;
    private bool lastWasAuto;
    private bool disposed;

    public RaylibRenderer()
    {
        shadow = new ShadowPass(meshes, placed, mergedCasters);
        scene = new ScenePass(meshes, placed, merged, shadow.Available);
        MergeFarBodies = true;
    }

    /// <summary>Draws the interface over the finished 3D image, overlays and blur, before the frame is shown.</summary>
    public Action<Runtime>? InterfaceDrawer
    {
        get => ui.Drawer;
        set => ui.Drawer = value;
    }

    /// <summary>
    /// Smooth the edges of the 3D image in the post pass (the interface is drawn after it, and stays sharp). On by
    /// default; it steps aside while a blur is on, which softens every edge anyway, and in a window opened with
    /// multisampling, whose samples an off-screen image would throw away.
    /// </summary>
    public bool EdgeSmoothing
    {
        get => post.EdgeSmoothing;
        set => post.EdgeSmoothing = value;
    }

    /// <summary>
    /// Shadows from the sun through a shadow map. On by default; where this OpenGL cannot give a depth texture the
    /// characters get soft discs on the ground instead.
    /// </summary>
    public bool Shadows
    {
        get => shadow.Enabled;
        set => shadow.Enabled = value;
    }

    /// <summary>Whether equal opaque meshes are drawn many to a call (on by default, where the GL can).</summary>
    public bool Instancing
    {
        get => scene.Instancing;
        set
        {
            scene.Instancing = value;
            shadow.Instancing = value;
        }
    }

    /// <summary>
    /// The quality asked for when the program started (<c>--quality</c>): it holds for the run whatever the game's
    /// settings say. Null follows the game's <see cref="Core.Screen.Quality"/>.
    /// </summary>
    public GraphicsQuality? ForcedQuality { get; set; }

    /// <summary>What the last frame was drawn at: under Auto, the governor's step; else the fixed quality at full size.</summary>
    public QualityStep LastStep { get; private set; } = FrameBudgetGovernor.Ladder[0];

    /// <summary>
    /// The working time of the frame just presented (game and drawing, no wait for a frame cap), which Auto steps the
    /// quality by; the host reports it after each frame.
    /// </summary>
    public void ObserveFrame(float workSeconds)
    {
        if (lastWasAuto && governor.Observe(workSeconds)) QualitySteps++;
    }

    /// <summary>How many times Auto has changed its step in this run (a steady scene changes it a few times at most).</summary>
    public int QualitySteps { get; private set; }

    /// <summary>
    /// Whether far characters are drawn as one merged low-vertex mesh (on by default, where the GL can); off draws
    /// every character in parts, for comparing the two.
    /// </summary>
    public bool MergeFarBodies
    {
        get => placed.Merging;
        // Both passes must be able to draw the merged form, or no body takes it.
        set => placed.Merging = value && scene.CanMerge && shadow.CanMerge;
    }

    /// <summary>Characters drawn merged in the last frame.</summary>
    public int LastMergedBodies => placed.MergedCount;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastMeshDraws => scene.LastDraws;

    /// <summary>Mesh draws of the last frame's shadow pass (none when shadows are off or not available).</summary>
    public int LastShadowDraws => shadow.LastDraws;

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastParticleDraws => particles.LastDraws;

    /// <summary>Draw calls of the last frame's particles: about one per emitter that had any to draw.</summary>
    public int LastParticleCalls => particles.LastCalls;

    /// <summary>Managed bytes the last frame's drawing allocated, interface included (a steady frame should allocate none).</summary>
    public long LastAllocatedBytes { get; private set; }

    public void Attach(DrawingRegistry drawing)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        this.drawing = drawing;
        // The frame context reads these.
        drawing.Register<Rendering.Camera>();
        drawing.Register<DirectionalLight>();
        drawing.Register<ScreenShake>();
        placed.Attach(drawing);
        shadow.Attach(drawing);
        scene.Attach(drawing);
        blobs.Attach(drawing);
        lines.Attach(drawing);
        particles.Attach(drawing);
        post.Attach(drawing);
        overlays.Attach(drawing);
    }

    public void Render(Runtime runtime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (drawing is null || !ReferenceEquals(drawing, runtime.Drawing))
            throw new InvalidOperationException("The renderer draws for a runtime it was not attached to.");
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var chosen = ForcedQuality ?? runtime.Screen.Quality;
        lastWasAuto = chosen == GraphicsQuality.Auto;
        LastStep = lastWasAuto ? governor.Current : new QualityStep(chosen, 1f);
        var camera = drawing.MainCamera;
        frame.Begin(runtime.RenderSettings, camera, drawing.Sun, camera is null ? default : drawing.ViewShake, RL.GetScreenWidth(), RL.GetScreenHeight(), LastStep);

        if (camera is not null)
        {
            placed.Place(frame);
            merged.BuildImage(frame, placed);
        }
        RL.BeginDrawing();
        var shadowMap = shadow.Draw(frame);
        post.BeginWorld(frame);
        DrawWorld(shadowMap);
        post.EndWorld(frame);
        particles.DrawOverlay(frame);
        overlays.Draw(frame);
        ui.Draw(runtime);
        RL.EndDrawing();
        LastAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    /// <summary>The window changed size: the off-screen images follow on the next frame that needs them.</summary>
    public void Resize(int width, int height) => post.Resize(width, height);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        post.Dispose();
        particles.Dispose();
        shadow.Dispose();
        scene.Dispose();
        merged.Dispose();
        mergedCasters.Dispose();
        meshes.Dispose();
        sky.Dispose();
        blobs.Dispose();
        lines.Dispose();
    }

    /// <summary>The sky, then, through the camera, the scene and what is drawn among it.</summary>
    private void DrawWorld(in ShadowMap shadowMap)
    {
        sky.Draw(frame);
        if (frame.Camera is null)
        {
            scene.Skip();
            particles.Skip();
            return;
        }
        Rlgl.SetClipPlanes(frame.Near, frame.Far);
        WorldView.Begin(frame);
        Rlgl.SetCullFace(WorldView.CullFront);
        scene.Begin(frame, shadowMap);
        scene.DrawOpaque(frame);
        if (!shadowMap.Drawn) blobs.Draw();
        lines.Draw(frame);
        scene.DrawSeeThrough(frame);
        particles.DrawInScene(frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(WorldView.CullBack);
        RL.EndMode3D();
    }
}
