using System.Diagnostics;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// A display for window tests: the one the session already has, or a private Xvfb started on first use and stopped
/// when the test process ends.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string Reason)> Shared = new(Acquire);
    private static Process? xvfb;

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            return FindXvfb() is null ? "no display (DISPLAY is unset) and no Xvfb on PATH to make one (apt-get install xvfb)" : null;
        }
    }

    /// <summary>The DISPLAY value to give a child process; starts Xvfb the first time it is needed.</summary>
    public static string Display
    {
        get
        {
            var (display, reason) = Shared.Value;
            return display ?? throw new InvalidOperationException(reason);
        }
    }

    private static (string? Display, string Reason) Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return (existing, string.Empty);
        var path = FindXvfb();
        if (path is null) return (null, "no Xvfb on PATH");
        // -displayfd lets Xvfb pick a free display number and tell us once it accepts connections.
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) start.ArgumentList.Add(arg);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        xvfb.ErrorDataReceived += static (_, _) => { };
        xvfb.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop();
            return (null, "Xvfb did not report a display number");
        }
        return (":" + line.Result.Trim(), string.Empty);
    }

    private static void Stop()
    {
        if (xvfb is not { HasExited: false } process) return;
        process.Kill();
        process.WaitForExit();
    }

    private static string? FindXvfb()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
