using System.Diagnostics;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// A display for window tests: the one the session already has, or a private Xvfb started on first use and stopped
/// when the test process ends. On a busy machine a display can die or turn a window away for a moment: the display
/// is waited for and tried again (<see cref="RunToEnd"/>), never the test's assertion.
/// </summary>
public static class VirtualDisplay
{
    private const int Tries = 5;
    private static readonly object Gate = new();
    private static (string? Display, string Reason)? shared;
    private static Process? xvfb;
    private static bool stopsAtExit;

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
            lock (Gate)
            {
                // Our own Xvfb may have died, or stopped answering, since it was started: start another rather than
                // fail a test for the machine's sake.
                if (shared is null || (xvfb is not null && (xvfb.HasExited || shared.Value.Display is not { } ours || !Connects(SocketOf(ours)))))
                {
                    Stop();
                    shared = Acquire();
                }
                var (display, reason) = shared.Value;
                return display ?? throw new InvalidOperationException(reason);
            }
        }
    }

    /// <summary>
    /// Runs a window run to its end on the display, again (on a display known to answer) when the run could not get
    /// a window: that is the machine's state, not the game's behaviour, which the caller's assertions then judge.
    /// </summary>
    public static (int Exit, string Output, string Error) RunToEnd(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var result = (Exit: 0, Output: "", Error: "");
        for (var attempt = 1; attempt <= Tries; attempt++)
        {
            start.Environment["DISPLAY"] = Display;
            result = ProgramCopy.RunToEnd(start);
            if (!IsDisplayFailure(result.Exit, result.Error)) break;
        }
        return result;
    }

    /// <summary>True when a run ended because no window could be had on a display that should give one.</summary>
    public static bool IsDisplayFailure(int exit, string error) =>
        (exit == 1 && error.Contains("flingfolk: cannot open a window", StringComparison.Ordinal)
            && !error.Contains("DISPLAY is not set", StringComparison.Ordinal))
        || (exit > 128 && error.Contains("GLFW", StringComparison.Ordinal));

    private static (string? Display, string Reason) Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return (existing, string.Empty);
        if (!stopsAtExit)
        {
            stopsAtExit = true;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop();
        }
        var (server, display, reason) = StartServer([]);
        xvfb = server;
        return (display, reason);
    }

    /// <summary>
    /// Starts a private Xvfb with <paramref name="extra"/> arguments (such as <c>-extension GLX</c>) and waits until
    /// it takes connections; the caller stops it.
    /// </summary>
    public static (Process? Server, string? Display, string Reason) StartServer(IEnumerable<string> extra)
    {
        ArgumentNullException.ThrowIfNull(extra);
        var path = FindXvfb();
        if (path is null) return (null, null, "no Xvfb on PATH");
        // Sessions on this machine may share /tmp but not process ids: Xvfb would take a display another session's
        // server holds (its lock looks stale from here) and the two would fight over the socket. So a number is
        // picked at random among those nobody has a lock or a socket for, and a few are tried.
        var reason = "no free display number";
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var number = Random.Shared.Next(200, 1000);
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var display = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var start = new ProcessStartInfo(path)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in ((string[])[display, "-screen", "0", "1280x720x24", "-nolisten", "tcp"]).Concat(extra)) start.ArgumentList.Add(arg);
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            server.ErrorDataReceived += static (_, _) => { };
            server.OutputDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // A loaded machine can be slow to bring the server up and take the first client.
            if (Answers(display, server)) return (server, display, string.Empty);
            Stop(server);
            reason = $"Xvfb on {display} took no connection within 10 s";
        }
        return (null, null, reason);
    }

    /// <summary>Stops a server <see cref="StartServer"/> started.</summary>
    public static void Stop(Process? server)
    {
        if (server is not { HasExited: false }) return;
        server.Kill();
        server.WaitForExit();
    }

    private static void Stop() => Stop(xvfb);

    /// <summary>Waits (a few seconds at most) until the display's socket takes a connection, while its server runs.</summary>
    private static bool Answers(string display, Process? server)
    {
        var socket = SocketOf(display);
        return SpinWait.SpinUntil(() => Connects(socket) || server is { HasExited: true }, TimeSpan.FromSeconds(10)) && server is not { HasExited: true };
    }

    private static string SocketOf(string display) => $"/tmp/.X11-unix/X{display.TrimStart(':').Split('.')[0]}";

    private static bool Connects(string socket)
    {
        try
        {
            using var client = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            client.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    internal static string? FindXvfb()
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
