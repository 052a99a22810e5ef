using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The 3D image rendered off screen and drawn over the screen through a blur (while one is on) or else the
/// edge-smoothing shader; or, when neither applies, straight onto the screen with nothing to do here.
/// </summary>
internal sealed class PostPass : IDisposable
{
    // The blur radius is given for a window this many pixels high.
    private const float BlurReferenceHeight = 720f;

    private static readonly Color White = new(255, 255, 255, 255);

    private readonly Shader blurShader;
    private readonly Shader smoothShader;
    private readonly int blurStepLocation;
    private readonly int smoothTexelLocation;
    private readonly bool smoothCompiled;
    private DrawingRegistry? drawing;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D blurTargetA;
    private RenderTexture2D blurTargetB;
    private int targetWidth;
    private int targetHeight;
    private int halfWidth;
    private int halfHeight;
    private bool blurOn;
    private float blurRadius;
    private bool offScreen;
    private bool smoothing;

    public PostPass()
    {
        blurShader = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BlurFragment);
        blurStepLocation = RL.GetShaderLocation(blurShader, "step");
        smoothShader = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SmoothFragment);
        // A shader this OpenGL cannot compile comes back without its locations, and drawing with it crashes:
        // then the image goes out unsmoothed (raylib has logged why).
        smoothCompiled = LitShaders.Compiled(smoothShader);
        smoothTexelLocation = smoothCompiled ? RL.GetShaderLocation(smoothShader, "texel") : -1;
    }

    /// <summary>Smooth the edges of the 3D image when no blur is on (see <see cref="RaylibRenderer.EdgeSmoothing"/>).</summary>
    public bool EdgeSmoothing { get; set; } = true;

    public void Attach(DrawingRegistry drawing)
    {
        drawing.Register<FullScreenBlur>();
        this.drawing = drawing;
    }

    /// <summary>
    /// Before the world is drawn: sends it off screen when a blur or the smoothing will take it from there, or when
    /// it is drawn smaller than the screen (<see cref="FrameContext.RenderScale"/>) to be scaled up.
    /// </summary>
    public void BeginWorld(FrameContext frame)
    {
        var blur = drawing!.BlurRadius;
        blurOn = blur is not null;
        blurRadius = blur ?? 0f;
        smoothing = EdgeSmoothing && frame.Quality.EdgeSmoothing && smoothCompiled && !RL.IsWindowState(ConfigFlags.Msaa4xHint);
        offScreen = blurOn || smoothing || frame.Width != frame.ScreenWidth || frame.Height != frame.ScreenHeight;
        if (!offScreen) return;
        EnsureTargets(frame.Width, frame.Height);
        RL.BeginTextureMode(sceneTarget);
    }

    /// <summary>After the world is drawn: the off-screen image onto the screen, blurred or smoothed.</summary>
    public void EndWorld(FrameContext frame)
    {
        if (!offScreen) return;
        RL.EndTextureMode();
        if (blurOn) DrawBlurred(frame.Width, frame.Height, frame.ScreenWidth, frame.ScreenHeight);
        else if (smoothing) DrawSmoothed(frame.Width, frame.Height, frame.ScreenWidth, frame.ScreenHeight);
        // Only drawn smaller: stretched over the screen, filtered.
        else RL.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, frame.Width, -frame.Height), new Rectangle(0, 0, frame.ScreenWidth, frame.ScreenHeight), Vector2.Zero, 0f, White);
    }

    /// <summary>The window changed size: the off-screen images follow on the next frame that needs them.</summary>
    public void Resize(int width, int height)
    {
        if (width == targetWidth && height == targetHeight) return;
        ReleaseTargets();
    }

    public void Dispose()
    {
        ReleaseTargets();
        RL.UnloadShader(blurShader);
        if (smoothCompiled) RL.UnloadShader(smoothShader);
    }

    /// <summary>
    /// The off-screen image through a horizontal then a vertical Gaussian pass at half size, then stretched back over
    /// the screen: the blur hides the lower resolution and the passes cost a quarter.
    /// </summary>
    /// <param name="width">The off-screen image's size.</param>
    /// <param name="screenWidth">The screen's.</param>
    private void DrawBlurred(int width, int height, int screenWidth, int screenHeight)
    {
        // Nine taps reach four steps out each way: one step is a quarter of the radius, in the image's pixels.
        var step = MathF.Max(blurRadius, 0f) * (height / BlurReferenceHeight) / 4f;
        var half = new Rectangle(0, 0, halfWidth, halfHeight);
        // A render texture is stored bottom-up; a negative source height draws it the right way up.
        var fullSource = new Rectangle(0, 0, width, -height);
        var halfSource = new Rectangle(0, 0, halfWidth, -halfHeight);

        RL.BeginTextureMode(blurTargetA);
        RL.BeginShaderMode(blurShader);
        // Texture coordinates do not depend on the size of the image sampled: a step in them is one for both passes.
        RL.SetShaderValue(blurShader, blurStepLocation, new Vector2(step / width, 0f), ShaderUniformDataType.Vec2);
        RL.DrawTexturePro(sceneTarget.Texture, fullSource, half, Vector2.Zero, 0f, White);
        RL.EndShaderMode();
        RL.EndTextureMode();

        RL.BeginTextureMode(blurTargetB);
        RL.BeginShaderMode(blurShader);
        RL.SetShaderValue(blurShader, blurStepLocation, new Vector2(0f, step / height), ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(blurTargetA.Texture, halfSource, Vector2.Zero, White);
        RL.EndShaderMode();
        RL.EndTextureMode();

        RL.DrawTexturePro(blurTargetB.Texture, halfSource, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, White);
    }

    /// <summary>The off-screen image drawn over the screen through the edge-smoothing shader (its texel is the image's).</summary>
    private void DrawSmoothed(int width, int height, int screenWidth, int screenHeight)
    {
        RL.BeginShaderMode(smoothShader);
        RL.SetShaderValue(smoothShader, smoothTexelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        // A render texture is stored bottom-up; a negative source height draws it the right way up.
        RL.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, White);
        RL.EndShaderMode();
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
}
