using Flingfolk.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Opens a small hidden window with an OpenGL 3.3 context and closes it again: what the game's window needs,
/// tried where a failure costs nothing. raylib ends the process on some failures (a display that refuses the
/// connection, no usable OpenGL), so this runs in a throwaway process whose exit code is the answer.
/// </summary>
public static class WindowTrial
{
    /// <summary>Exit code of a trial that opened the window.</summary>
    public const int Opened = 0;

    /// <summary>Exit code of a trial that could not open it; standard error says why.</summary>
    public const int Failed = 1;

    /// <summary>Tries the window; raylib's warnings go to <paramref name="log"/>, so the caller can tell why.</summary>
    public static int Run(Log log, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(error);
        if (!RaylibHost.CanReachDisplay(out var failure))
        {
            error.WriteLine(failure);
            return Failed;
        }
        RaylibLog.RouteTo(log);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "flingfolk window trial");
        if (!RL.IsWindowReady())
        {
            error.WriteLine("the window could not be opened (no usable display or OpenGL 3.3)");
            return Failed;
        }
        var version = Rlgl.GetVersion();
        RL.CloseWindow();
        if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            error.WriteLine($"OpenGL 3.3 is not available (the driver gives {version})");
            return Failed;
        }
        return Opened;
    }
}
