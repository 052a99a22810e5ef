using System.Numerics;
using Flingfolk.Engine.Rendering;
using Camera = Flingfolk.Engine.Rendering.Camera;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// What the passes of one frame share and none of them owns: the screen's size, the scene's settings, the camera
/// with its shaken eye and what it sees, and the sunlight. The renderer fills it once before the first pass runs;
/// the passes only read it.
/// </summary>
internal sealed class FrameContext
{
    // With no light in the scene: a sun high up, in front of the view and to its left.
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));
    private static readonly Vector3 DefaultSunColor = new(1f, 0.97f, 0.9f);

    private ViewVolume view;

    /// <summary>The size the world is drawn at: the screen's, times the render scale.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The window's own size, which the interface, the overlays and the scaled-up world fill.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>What this frame draws at: its quality's choices and the render scale.</summary>
    public QualityProfile Quality { get; private set; } = QualityProfile.For(Rendering.GraphicsQuality.High);

    public float RenderScale { get; private set; } = 1f;

    public RenderSettings Settings { get; private set; } = new();

    /// <summary>The camera that draws, or null: then only the sky (or a plain background) is drawn.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Where the eye is drawn from: the camera's place, moved across the view by any screen shake.</summary>
    public Vector3 Eye { get; private set; }

    public Vector3 Right { get; private set; } = Vector3.UnitX;

    public Vector3 Up { get; private set; } = Vector3.UnitY;

    /// <summary>The camera's clip planes as drawn: never nearer than a hundredth, the far one at least a unit beyond.</summary>
    public float Near { get; private set; }

    public float Far { get; private set; }

    /// <summary>What the frame's camera sees: shapes outside it are not drawn, and round ones are made as finely as their size on screen needs.</summary>
    public ref readonly ViewVolume View => ref view;

    /// <summary>The way the sunlight travels: the level's light, else a high sun in front of the view and to its left.</summary>
    public Vector3 SunDirection { get; private set; }

    public Vector3 SunColor { get; private set; }

    /// <param name="shake">The view's shake along the camera's right and up; read only with a camera.</param>
    /// <param name="quality">What to draw at this frame; its render scale sizes <see cref="Width"/> and <see cref="Height"/>.</param>
    public void Begin(RenderSettings settings, Camera? camera, DirectionalLight? sun, Vector2 shake, int width, int height, QualityStep quality)
    {
        ScreenWidth = Math.Max(width, 1);
        ScreenHeight = Math.Max(height, 1);
        RenderScale = Math.Clamp(quality.RenderScale, 0.25f, 1f);
        Width = Math.Max(1, (int)MathF.Round(ScreenWidth * RenderScale));
        Height = Math.Max(1, (int)MathF.Round(ScreenHeight * RenderScale));
        Quality = QualityProfile.For(quality.Quality);
        Settings = settings;
        Camera = camera;
        SunDirection = sun is not null ? Normalized(sun.Node.Forward, DefaultSunDirection) : DefaultSunDirection;
        SunColor = sun is not null ? new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity : DefaultSunColor;
        if (camera is null)
        {
            view = default;
            return;
        }
        var node = camera.Node;
        Eye = node.WorldPosition + node.Right * shake.X + node.Up * shake.Y;
        Right = node.Right;
        Up = node.Up;
        Near = Math.Max(camera.nearClip, 0.01f);
        Far = Math.Max(camera.farClip, camera.nearClip + 1f);
        view = new ViewVolume(Eye, node.Forward, node.Up, node.Right, camera.fieldOfView, Width / (float)Height, Near, Far, Height);
    }

    public static Vector3 Normalized(Vector3 value, Vector3 fallback)
    {
        var length = value.Length();
        return length > 1e-6f ? value / length : fallback;
    }
}
