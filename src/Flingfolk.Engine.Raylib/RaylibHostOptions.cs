using Flingfolk.Engine.Logging;

namespace Flingfolk.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Cover the whole monitor (borderless, at the monitor's own resolution).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Whether the game may switch fullscreen on and off (its settings, F11). A screenshot or a benchmark keeps
    /// the size it was asked for.
    /// </summary>
    public bool FollowsFullscreenRequests { get; init; } = true;

    public string Title { get; init; } = "Flingfolk";

    public bool VSync { get; init; } = true;

    /// <summary>
    /// 4× multisampling of the window. Off by default: on software OpenGL it about doubles the frame, and the
    /// renderer's own edge smoothing (<see cref="RaylibRenderer.EdgeSmoothing"/>) costs far less. When it is on the
    /// renderer draws straight to the window and skips its smoothing, since an off-screen image would lose the
    /// samples; a blur still goes through one, unsmoothed by either.
    /// </summary>
    public bool Multisampling { get; init; }

    /// <summary>
    /// The most frames drawn per second, so a menu does not keep every core busy where vsync does nothing (a
    /// virtual display, some drivers); 0 draws as fast as the machine can (a benchmark wants that).
    /// </summary>
    public int FrameRateCap { get; init; } = DefaultFrameRateCap;

    public const int DefaultFrameRateCap = 60;

    /// <summary>Where raylib's own warnings and errors go; null leaves them on raylib's default (standard output).</summary>
    public Log? Log { get; init; }

    /// <summary>Tell the game it is paused when the window loses focus (a screenshot run wants this off).</summary>
    public bool PausesOnFocusLoss { get; init; } = true;

    /// <summary>Where F12 writes a screenshot of the window; null switches the key off.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>
    /// The working folder of the process while the window is open (raylib writes its own F12 capture there, and
    /// it is swept); null leaves the working folder alone. Every path handed to the host must then be absolute.
    /// </summary>
    public string? ScratchFolder { get; init; }
}
