using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Keeps the system sound library (ALSA) from printing its own errors on standard error. With no sound card it
/// writes a few dozen lines while the device is probed; whether a device opened is our own log's business.
/// </summary>
internal static class SoundLibraryQuiet
{
    private const string Alsa = "libasound.so.2";

    private static bool installed;

    /// <summary>Installs a handler that drops the library's messages; does nothing where the library is absent.</summary>
    public static unsafe void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        // The sound backend loads the same shared library by name at run time, so a handler set here is the one it uses.
        if (!NativeLibrary.TryLoad(Alsa, out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
    }

    // The library's handler is variadic; the fixed arguments come first in the C calling convention, and the rest
    // are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
