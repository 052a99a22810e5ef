using System.Runtime.InteropServices;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibHost
{
    /// <summary>
    /// raylib carries on into OpenGL after failing to reach the display, or a display with no OpenGL, and crashes
    /// the process; so on X11 systems the display and its GLX extension are tried first, from our side.
    /// </summary>
    /// <returns>False, with the reason, when raylib could not open a window there.</returns>
    public static unsafe bool CanReachDisplay(out string failure)
    {
        failure = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            failure = "no display to open a window on (DISPLAY is not set)";
            return false;
        }
        // Left loaded: the window library loads the same one right after, so unloading it in between gains nothing.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            failure = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query))
        {
            failure = "the X11 client library is unusable";
            return false;
        }
        // A null name means "the display named by DISPLAY", as raylib will ask for.
        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0)
        {
            failure = $"the display '{display}' cannot be reached";
            return false;
        }
        // OpenGL on X11 goes through the server's GLX extension: without it the window cannot get a context.
        int opcode, firstEvent, firstError;
        var glx = "GLX\0"u8;
        int hasGlx;
        fixed (byte* name = glx)
        {
            hasGlx = ((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(connection, name, &opcode, &firstEvent, &firstError);
        }
        _ = ((delegate* unmanaged<nint, int>)close)(connection);
        if (hasGlx == 0)
        {
            failure = $"the display '{display}' offers no OpenGL (its X server has no GLX extension)";
            return false;
        }
        return true;
    }
}
