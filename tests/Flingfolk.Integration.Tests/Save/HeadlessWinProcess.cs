using System.Diagnostics;

namespace Flingfolk.Integration.Tests.Save;

/// <summary>Level 1 won headless by the real program in a process of its own, so a test can kill it mid-run.</summary>
internal static class HeadlessWinProcess
{
    public static ProcessStartInfo Start(string dataDir)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var program = Path.Combine(AppContext.BaseDirectory, "flingfolk.dll");
        foreach (var argument in new[] { program, "--headless", "--data-dir", dataDir, "--level", "1", "--tap", "perfect" })
            start.ArgumentList.Add(argument);
        return start;
    }

    /// <summary>Runs it to its end; the standard error when it exited 0, else the test fails with it.</summary>
    public static string RunToEnd(string dataDir)
    {
        using var process = Process.Start(Start(dataDir))!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"flingfolk exited {process.ExitCode}: {errors.Result}");
        return errors.Result;
    }

    /// <summary>
    /// Starts a run and kills it after <paramref name="afterMs"/> unless it ended first; true when it was killed, and
    /// the length of the run in <paramref name="ranMs"/> when it was not.
    /// </summary>
    public static bool KillAfter(string dataDir, double afterMs, out double ranMs)
    {
        var started = Stopwatch.StartNew();
        using var process = Process.Start(Start(dataDir))!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        process.WaitForExit((int)afterMs);
        var killed = false;
        if (!process.HasExited)
        {
            process.Kill();
            killed = true;
        }

        process.WaitForExit();
        ranMs = started.Elapsed.TotalMilliseconds;
        return killed;
    }
}
