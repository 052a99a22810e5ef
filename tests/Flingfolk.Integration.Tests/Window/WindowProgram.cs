using System.Collections.Concurrent;
using System.Diagnostics;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>The real program started on a display of a test's own, its output followed line by line.</summary>
internal static class WindowProgram
{
    /// <summary>The program (beside the tests) with <paramref name="args"/>, its output and errors redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "flingfolk.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>Starts it on <paramref name="display"/>: each line it prints goes to <paramref name="lines"/>, each error line to <paramref name="error"/>.</summary>
    public static Process Start(ProcessStartInfo start, string display, BlockingCollection<string> lines, ConcurrentQueue<string> error)
    {
        start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) error.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The first line from <paramref name="lines"/> that <paramref name="match"/> takes, within <paramref name="limit"/>;
    /// the test fails with what <paramref name="speaker"/> said while it waited for <paramref name="what"/>.
    /// </summary>
    public static string WaitFor(BlockingCollection<string> lines, Func<string, bool> match, string what, TimeSpan limit, string speaker)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(match);
        var seen = new List<string>();
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromSeconds(1))) continue;
            seen.Add(line);
            if (match(line)) return line;
        }
        Assert.Fail($"waited for {what}; {speaker} said: {string.Join(" | ", seen)}");
        return "";
    }
}
