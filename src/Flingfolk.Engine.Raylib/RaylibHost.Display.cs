using System.Runtime.InteropServices;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibHost
{
    /// <summary>
    /// raylib carries on into OpenGL after failing to reach the display and crashes the process, so on X11 systems
    /// the display is tried first.
    /// </summary>
    private static unsafe bool CanReachDisplay(out string failure)
    {
        failure = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            failure = "no display to open a window on (DISPLAY is not set)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            failure = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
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
            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
