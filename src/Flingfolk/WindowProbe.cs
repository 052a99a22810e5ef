using System.Diagnostics;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Raylib;

namespace Flingfolk;

/// <summary>
/// Before the game's window opens, a child process of this program opens a hidden one (<see cref="WindowTrial"/>):
/// where raylib would crash (no OpenGL, a display that turns the window library away), the child dies instead and
/// the game exits 1 with the reason. A display that fails once on a busy machine is tried again before giving up.
/// </summary>
public static class WindowProbe
{
    /// <summary>The hidden command that runs the trial in the child.</summary>
    public const string TrialName = "window-trial";

    private const int Tries = 3;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Failure(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Only X11 systems bring the process down; elsewhere raylib reports a failed window and returns.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // What is missing for good (no display, no GLX) is known at once, and no retry changes it.
        if (!RaylibHost.CanReachDisplay(out var missing)) return missing;
        var failures = new List<string>();
        for (var attempt = 1; attempt <= Tries; attempt++)
        {
            var failure = TryOnce();
            if (failure is null) return null;
            failures.Add(failure);
            log.Info($"window trial {attempt} of {Tries} failed: {failure}");
            if (attempt < Tries) Thread.Sleep(TimeSpan.FromMilliseconds(300 * attempt));
        }
        // A display that turned a window away once says less than what failed on the other tries (no OpenGL 3.3).
        return failures.FirstOrDefault(f => !f.Contains("open display", StringComparison.Ordinal)) ?? failures[^1];
    }

    /// <summary>The child's side: try the window and exit 0 or 1.</summary>
    public static int RunTrial(TextWriter error) => WindowTrial.Run(new Log(new TextWriterLogSink(error)), error);

    private static string? TryOnce()
    {
        using var process = Process.Start(SelfProcess.StartInfo(TrialName)) ?? throw new InvalidOperationException("the window trial could not be started");
        var said = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return "opening a trial window did not finish in 30 s";
        }
        process.WaitForExit();
        if (process.ExitCode == WindowTrial.Opened) return null;
        var lines = said.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The trial's own last word is the reason; raylib's lines before it say what the window library met.
        var detail = string.Join("; ", lines.Where(l => l.Length > 0).Select(l => l.Replace("[warning] ", "", StringComparison.Ordinal).Replace("[error] ", "", StringComparison.Ordinal)).Distinct().TakeLast(3));
        var how = process.ExitCode > 128 ? $"the window library crashed (signal {process.ExitCode - 128})" : "the window could not be opened";
        return detail.Length == 0 ? how : $"{how}: {detail}";
    }
}
