using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Draws the runtime through raylib: the sun's shadow map, the sky, the lit, shadowed and fogged 3D scene from the
/// deepest enabled camera, lines and particles, then the blur (or else the edge smoothing) and the overlays, then the interface through <see cref="InterfaceDrawer"/>.
/// </summary>
/// <remarks>Create it after the window is open and dispose it before the window closes; call it on the window's thread.</remarks>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Meshes meshes;
    // One lit shader per surface pattern, indexed by the pattern; the first draws plain surfaces.
    private readonly LitVariant[] litVariants;
    private readonly Shader blurShader;
    private readonly Shader smoothShader;
    private readonly int blurStepLocation;
    private readonly int smoothTexelLocation;
    private readonly bool smoothCompiled;
    private RlMaterial material;
    private Texture2D softDot;
    private Texture2D dashes;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D blurTargetA;
    private RenderTexture2D blurTargetB;
    private int targetWidth;
    private int targetHeight;
    private int halfWidth;
    private int halfHeight;
    private bool disposed;

    public RaylibRenderer()
    {
        meshes = new Meshes();
        var patterns = Enum.GetValues<MaterialPattern>();
        litVariants = new LitVariant[patterns.Length];
        for (var i = 0; i < patterns.Length; i++)
            litVariants[i] = new LitVariant(LoadLit((int)patterns[i]));
        blurShader = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BlurFragment);
        blurStepLocation = RL.GetShaderLocation(blurShader, "step");
        smoothShader = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SmoothFragment);
        // A shader this OpenGL cannot compile comes back without its locations, and drawing with it crashes:
        // then the image goes out unsmoothed (raylib has logged why).
        smoothCompiled = smoothShader.Id != 0 && smoothShader.Id != Rlgl.GetShaderIdDefault();
        smoothTexelLocation = smoothCompiled ? RL.GetShaderLocation(smoothShader, "texel") : -1;
        material = RL.LoadMaterialDefault();
        material.Shader = litVariants[0].Shader;
        LoadInstancing();
        LoadShadows();
        LoadSurfaceDetail();

        var dot = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softDot = RL.LoadTextureFromImage(dot);
        RL.UnloadImage(dot);
        RL.SetTextureFilter(softDot, TextureFilter.Bilinear);

        // Two texels, lit and clear, repeated along a line: one dash and its gap per texture period.
        var dash = RL.GenImageChecked(2, 1, 1, 1, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dashes = RL.LoadTextureFromImage(dash);
        RL.UnloadImage(dash);
        RL.SetTextureFilter(dashes, TextureFilter.Point);
        RL.SetTextureWrap(dashes, TextureWrap.Repeat);
    }

    /// <summary>The lit shader for a pattern, with gathered shadow lookups where this GL has them.</summary>
    private static Shader LoadLit(int pattern)
    {
        var shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(pattern, gather: true));
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        return RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(pattern, gather: false));
    }

    /// <summary>Draws the interface over the finished 3D image, overlays and blur, before the frame is shown.</summary>
    public Action<Runtime>? InterfaceDrawer { get; set; }

    /// <summary>
    /// Smooth the edges of the 3D image in the post pass (the interface is drawn after it, and stays sharp). On by
    /// default; it steps aside while a blur is on, which softens every edge anyway, and in a window opened with
    /// multisampling, whose samples an off-screen image would throw away.
    /// </summary>
    public bool EdgeSmoothing { get; set; } = true;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastMeshDraws { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastParticleDraws { get; private set; }

    /// <summary>Managed bytes the last frame's drawing allocated, interface included (a steady frame should allocate none).</summary>
    public long LastAllocatedBytes { get; private set; }

    /// <summary>Draw calls of the last frame's particles: about one per emitter that had any to draw.</summary>
    public int LastParticleCalls { get; private set; }

    public void Render(Runtime runtime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Gather(runtime);
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();

        RL.BeginDrawing();
        view = ViewOf(runtime, width, height);
        DrawShadowMap(width, height);
        if (blurOn)
        {
            EnsureTargets(width, height);
            RL.BeginTextureMode(sceneTarget);
            DrawWorld(runtime, width, height);
            RL.EndTextureMode();
            DrawBlurred(width, height);
        }
        else if (EdgeSmoothing && smoothCompiled && !RL.IsWindowState(ConfigFlags.Msaa4xHint))
        {
            EnsureTargets(width, height);
            RL.BeginTextureMode(sceneTarget);
            DrawWorld(runtime, width, height);
            RL.EndTextureMode();
            DrawSmoothed(width, height);
        }
        else
        {
            DrawWorld(runtime, width, height);
        }
        DrawOverlayParticles();
        DrawOverlays(width, height);
        InterfaceDrawer?.Invoke(runtime);
        RL.EndDrawing();
        LastAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    /// <summary>The window changed size: the off-screen images follow on the next frame that needs them.</summary>
    public void Resize(int width, int height)
    {
        if (width == targetWidth && height == targetHeight) return;
        ReleaseTargets();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ReleaseTargets();
        ReleaseSprites();
        UnloadShadows();
        UnloadInstancing();
        UnloadSurfaceDetail();
        meshes.Dispose();
        RL.UnloadTexture(softDot);
        RL.UnloadTexture(dashes);
        foreach (var variant in litVariants) RL.UnloadShader(variant.Shader);
        RL.UnloadShader(blurShader);
        if (smoothCompiled) RL.UnloadShader(smoothShader);
        // The materials' shaders are ours and already unloaded; only its map array is left to free.
        unsafe
        {
            RL.MemFree(material.Maps);
        }
    }

    private void DrawWorld(Runtime runtime, int width, int height)
    {
        var settings = runtime.RenderSettings;
        DrawSky(settings, width, height);
        if (camera is null) return;

        Rlgl.SetClipPlanes(Math.Max(camera.nearClip, 0.01f), Math.Max(camera.farClip, camera.nearClip + 1f));
        var node = camera.Node;
        var eye = ShakenEye(runtime, node);
        SetEye(eye, node.Right, node.Up);
        // Our world is left-handed (x to the right when looking along +z); GL's is right-handed. Mirroring x in the
        // view, with the camera mirrored to match, shows the world the right way round; the mirror turns every
        // triangle over, so the culled face flips too. Shader space stays ours.
        RL.BeginMode3D(MirroredView(camera, eye));
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.SetCullFace(CullFront);
        SetSceneUniforms(settings, eye);
        DrawScene();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
    }

    /// <summary>What the frame's camera sees from its shaken eye; without a camera, everything.</summary>
    private ViewVolume ViewOf(Runtime runtime, int width, int height)
    {
        if (camera is null) return default;
        var node = camera.Node;
        return new ViewVolume(
            ShakenEye(runtime, node), node.Forward, node.Up, node.Right, camera.fieldOfView, width / (float)Math.Max(height, 1),
            Math.Max(camera.nearClip, 0.01f), Math.Max(camera.farClip, camera.nearClip + 1f), height);
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static Camera3D MirroredView(Rendering.Camera camera, Vector3 eye)
    {
        var node = camera.Node;
        var target = eye + node.Forward;
        var up = node.Up;
        return new Camera3D
        {
            Position = new Vector3(-eye.X, eye.Y, eye.Z),
            Target = new Vector3(-target.X, target.Y, target.Z),
            Up = new Vector3(-up.X, up.Y, up.Z),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private void EnsureTargets(int width, int height)
    {
        if (width == targetWidth && height == targetHeight && targetWidth > 0) return;
        ReleaseTargets();
        halfWidth = Math.Max(1, width / 2);
        halfHeight = Math.Max(1, height / 2);
        sceneTarget = RL.LoadRenderTexture(width, height);
        blurTargetA = RL.LoadRenderTexture(halfWidth, halfHeight);
        blurTargetB = RL.LoadRenderTexture(halfWidth, halfHeight);
        foreach (var texture in (ReadOnlySpan<Texture2D>)[sceneTarget.Texture, blurTargetA.Texture, blurTargetB.Texture])
        {
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        targetWidth = width;
        targetHeight = height;
    }

    private void ReleaseTargets()
    {
        if (targetWidth == 0) return;
        RL.UnloadRenderTexture(sceneTarget);
        RL.UnloadRenderTexture(blurTargetA);
        RL.UnloadRenderTexture(blurTargetB);
        targetWidth = 0;
        targetHeight = 0;
    }

    private static Vector3 Normalized(Vector3 value, Vector3 fallback)
    {
        var length = value.Length();
        return length > 1e-6f ? value / length : fallback;
    }
}
