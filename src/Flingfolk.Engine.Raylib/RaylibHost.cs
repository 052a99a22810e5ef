using System.Diagnostics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// The desktop window and its frame loop: one runtime frame per presented frame, window size and focus passed on to
/// the game, and the window closed (after the game heard it is quitting) when the loop ends.
/// </summary>
/// <remarks>
/// Only one window can be open per process (raylib keeps a single global window). The renderer brackets each frame
/// with its own begin and end of drawing; the host draws the interface and takes screenshots through
/// <see cref="DrawInterface"/>, which the renderer calls just before it presents.
/// </remarks>
public sealed partial class RaylibHost : IFrameHost, IDisposable
{
    private readonly RaylibHostOptions options;
    private readonly ScratchFolder? scratch;
    private long frameStarted = Stopwatch.GetTimestamp();
    private bool everFocused;
    private bool captureKeyPressed;
    private bool rawCaptureKeyPressed;
    private bool disposed;

    private RaylibHost(RaylibHostOptions options, ScratchFolder? scratch)
    {
        this.options = options;
        this.scratch = scratch;
        Width = RL.GetScreenWidth();
        Height = RL.GetScreenHeight();
        Fonts = new Fonts();
        Interface = new InterfaceDrawing(Fonts);
    }

    /// <summary>The window's pointer and keys; hand it to the runtime as its input.</summary>
    public RaylibInput Input { get; } = new();

    /// <summary>Real frame time; hand it to the runtime as its frame clock.</summary>
    public RaylibFrameClock Clock { get; } = new();

    public Fonts Fonts { get; }

    public InterfaceDrawing Interface { get; }

    /// <summary>The window's current size in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Asked when Escape is pressed: true if Escape should end the game here (on the menu, say).</summary>
    public Func<bool>? EscapeQuits { get; set; }

    /// <summary>Called between frames when F5 is pressed (the designers' reload of the level being played).</summary>
    public Action? ReloadRequested { get; set; }

    /// <summary>
    /// Told after each frame how long its work took (input, the game, drawing and presenting), without the wait
    /// that holds the frame-rate cap: what a renderer judges its frame budget by.
    /// </summary>
    public Action<float>? FrameWorked { get; set; }

    /// <summary>The working time of the last frame, in seconds (see <see cref="FrameWorked"/>).</summary>
    public float LastWorkSeconds { get; private set; }

    /// <summary>Raised with the new size after the window changed size (a drag, fullscreen on or off).</summary>
    public event Action<int, int>? Resized;

    /// <summary>Opens the window, or returns null with the reason when there is no display to open it on.</summary>
    public static RaylibHost? TryOpen(RaylibHostOptions options, out string failure)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!CanReachDisplay(out failure)) return null;
        // raylib takes the working folder for its own captures when the window opens, so it is switched first.
        var scratch = options.ScratchFolder is { } wanted ? ScratchFolder.Enter(wanted) : null;
        if (options.Log is { } log) RaylibLog.RouteTo(log);
        else RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            scratch?.Dispose();
            failure = "the window could not be opened (no usable display or OpenGL 3.3)";
            return null;
        }
        // Escape belongs to the game (it quits from the menu only); raylib would otherwise close on it anywhere.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        // The host keeps the cap itself (see AfterFrame), so it can tell a frame's work from its wait.
        RL.SetTargetFPS(0);
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();
        failure = string.Empty;
        return new RaylibHost(options, scratch);
    }

    /// <summary>
    /// Runs frames in the shape every host shares (see <see cref="FrameLoop"/>) until the window is closed, Escape
    /// quits, the game quits, a stop is requested or the script ends the run; then tells the game it is quitting.
    /// </summary>
    public RunStop Run(Runtime runtime, IRunScript? script = null, Func<bool>? stopRequested = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ObjectDisposedException.ThrowIf(disposed, this);
        SyncSize(runtime);
        runtime.Screen.Fullscreen = IsFullscreen;
        var stop = FrameLoop.Run(runtime, this, script, stopRequested);
        runtime.Quit();
        return stop;
    }

    bool IFrameHost.BeforeFrame(Runtime runtime)
    {
        if (RL.WindowShouldClose()) return false;
        if (RL.IsKeyPressed(KeyboardKey.F11)) runtime.Screen.Fullscreen = !IsFullscreen;
        SyncFullscreen(runtime);
        captureKeyPressed = RL.IsKeyPressed(RaylibInput.ToRaylib(runtime.Screen.CaptureKey));
        // raylib saves a picture of its own on F12 whatever the capture key is; the sweep after the frame clears it.
        rawCaptureKeyPressed = RL.IsKeyPressed(KeyboardKey.F12);
        if (captureKeyPressed && options.ScreenshotFolder is { } folder && !ScreenshotPending)
            RequestScreenshot(Path.Combine(folder, $"flingfolk-{runtime.Time.FrameCount:D6}.png"));
        if (RL.IsKeyPressed(KeyboardKey.Escape) && EscapeQuits?.Invoke() == true) return false;
        if (RL.IsKeyPressed(KeyboardKey.F5)) ReloadRequested?.Invoke();
        SyncSize(runtime);
        SyncPause(runtime);
        return true;
    }

    void IFrameHost.AfterFrame(Runtime runtime)
    {
        if (captureKeyPressed || rawCaptureKeyPressed) SweepRaylibCaptures();
        var worked = Stopwatch.GetElapsedTime(frameStarted);
        LastWorkSeconds = (float)worked.TotalSeconds;
        FrameWorked?.Invoke(LastWorkSeconds);
        if (options.FrameRateCap > 0)
        {
            var rest = 1.0 / options.FrameRateCap - worked.TotalSeconds;
            if (rest > 0) RL.WaitTime(rest);
        }
        frameStarted = Stopwatch.GetTimestamp();
    }

    /// <summary>Draws the interface over the finished 3D image and takes a screenshot if one is due; the renderer calls it.</summary>
    public void DrawInterface(Runtime runtime)
    {
        Interface.Draw(runtime);
        // Bottom left, clear of the HUD's corners, in the interface's own font.
        if (runtime.Screen.ShowFrameRate) Interface.DrawFrameRate(RL.GetFPS(), Height, Height / 720f);
        CaptureIfRequested(runtime.SystemClock);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Interface.Dispose();
        Fonts.Dispose();
        RL.CloseWindow();
        SweepRaylibCaptures();
        scratch?.Dispose();
    }

    private void SyncSize(Runtime runtime)
    {
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        if (width == Width && height == Height && runtime.Screen.Width == width && runtime.Screen.Height == height) return;
        Width = width;
        Height = height;
        runtime.Screen.Resize(width, height);
        Resized?.Invoke(width, height);
    }

    private static bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Follows the game's fullscreen wish (the settings, F11); a run that keeps its size puts the wish back.</summary>
    private void SyncFullscreen(Runtime runtime)
    {
        var wanted = runtime.Screen.Fullscreen;
        if (wanted == IsFullscreen) return;
        if (options.FollowsFullscreenRequests) RL.ToggleBorderlessWindowed();
        else runtime.Screen.Fullscreen = IsFullscreen;
    }

    private void SyncPause(Runtime runtime)
    {
        var focused = RL.IsWindowFocused();
        everFocused |= focused;
        // A window that never had focus (a virtual display with no window manager) is not "in the background".
        var background = options.PausesOnFocusLoss && everFocused && !focused;
        runtime.SetApplicationPaused(RL.IsWindowMinimized() || background);
    }
}
