/*
 * Plays the same level with the same taps in two separate processes and requires identical result
 * lines. Play starts the built program through the dotnet host, gives it a temporary data folder
 * of its own and returns the trimmed output once the exit code is 0. Separate processes matter
 * because state set up once per process would be shared by two runs inside the test.
 */
using System.Diagnostics;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>
/// Headless play must give the same line in every process, not just twice in one: the physics solver used to drift
/// by a few float ulps between processes.
/// </summary>
public sealed class ProcessDeterminismTests
{
    [Theory]
    [InlineData("2", "0.2", "perfect")]
    [InlineData("3", "perfect", "perfect")]
    public void Regression_two_processes_print_the_identical_result_line(string level, string firstTap, string secondTap)
    {
        var first = Play(level, firstTap, secondTap);
        var second = Play(level, firstTap, secondTap);

        // Without this, two equal outputs that hold no result would pass the comparison.
        Assert.StartsWith("result: ", first);
        Assert.Equal(first, second);
    }

    private static string Play(string level, string firstTap, string secondTap)
    {
        using var folder = new TempFolder();
        var program = Path.Combine(AppContext.BaseDirectory, "flingfolk.dll");
        // The dotnet command line sets this variable to the host it runs on; when it is unset,
        // dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { program, "--headless", "--level", level, "--tap", firstTap, "--tap", secondTap, "--data-dir", folder.Path })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading them in turn could hang once the child filled the other pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"flingfolk exited {process.ExitCode}: {errors.Result}");
        return output.Trim();
    }
}
