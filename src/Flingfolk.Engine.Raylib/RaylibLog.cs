using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flingfolk.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages into our log instead of standard output, which belongs to the trace and the results.
/// Below warning they are dropped: raylib chats about every texture and shader it loads.
/// </summary>
/// <remarks>raylib keeps one callback per process, so the target is process-wide too; the last window opened wins.</remarks>
public static class RaylibLog
{
    private static Log? target;
    private static int demoted;

    /// <summary>From now on raylib's warnings and errors go to <paramref name="log"/>; call before the window opens.</summary>
    public static unsafe void RouteTo(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        target = log;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Until the result is disposed, raylib's warnings and errors are written as information (the log file only):
    /// for calls whose failure the caller reports in its own words.
    /// </summary>
    public static IDisposable Demoted()
    {
        Interlocked.Increment(ref demoted);
        return new Demotion();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // An exception must never cross back into native code: a message that cannot be read is lost, nothing more.
        try
        {
            if (target is not { } log || level < (int)TraceLogLevel.Warning) return;
            var text = "raylib: " + Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
            if (Volatile.Read(ref demoted) > 0) log.Info(text);
            else if (level >= (int)TraceLogLevel.Error) log.Error(text);
            else log.Warning(text);
        }
        catch (Exception)
        {
        }
    }

    private sealed class Demotion : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0) Interlocked.Decrement(ref demoted);
        }
    }
}
