using System.Diagnostics;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>Real pointer and key events sent to a window on an X display, through xdotool.</summary>
public sealed class PointerDriver(string display)
{
    /// <summary>Why real pointer events cannot be sent here, or null when they can.</summary>
    public static string? Unavailable =>
        VirtualDisplay.Unavailable ?? (OnPath("xdotool") ? null : "xdotool is not installed (apt-get install xdotool)");

    /// <summary>The id of the first visible window with this title, waiting until it is mapped.</summary>
    public string FindWindow(string title) => Run("search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0].Trim();

    /// <summary>A click at window pixels: the button is held for a few frames, as a finger would, so the game sees the press.</summary>
    public void Click(string window, (int X, int Y) at) =>
        Run("mousemove", "--window", window, at.X.ToString(System.Globalization.CultureInfo.InvariantCulture), at.Y.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.12", "mouseup", "1");

    /// <summary>A key held for a few frames, typed to the window under the pointer (events sent straight to a window are ignored as synthetic).</summary>
    public void Key(string window, string key) => Run("mousemove", "--window", window, "20", "20", "keydown", key, "sleep", "0.12", "keyup", key);

    /// <summary>A press at one window pixel, moved in steps over a few frames to another, and let go there.</summary>
    public void Drag(string window, (int X, int Y) from, (int X, int Y) to)
    {
        var args = new List<string> { "mousemove", "--window", window, Text(from.X), Text(from.Y), "mousedown", "1", "sleep", "0.12" };
        for (var step = 1; step <= 5; step++)
            args.AddRange(["mousemove", "--window", window, Text(from.X + (to.X - from.X) * step / 5), Text(from.Y + (to.Y - from.Y) * step / 5), "sleep", "0.08"]);
        args.AddRange(["mouseup", "1"]);
        Run([.. args]);
    }

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
