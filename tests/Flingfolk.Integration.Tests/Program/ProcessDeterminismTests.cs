/*
 * Plays levels headless with scripted taps and compares the one line beginning with "result: "
 * that each run prints. Play runs the built program as a child process; the threaded test calls
 * the same command line inside the test process. Every run has a temporary data folder of its own,
 * so no save from one can influence another.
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

        Assert.StartsWith("result: ", first);
        Assert.Equal(first, second);
    }

    [Fact]
    public async Task Two_levels_played_at_once_on_two_threads_of_one_process_print_what_two_processes_print()
    {
        // Level 16 draws random numbers for its guns, level 3 for nothing but the stars: a shared random source, crowd
        // or flow between the two games would change a line.
        string[][] plays = [["16", "perfect", "perfect"], ["3", "perfect", "perfect"]];
        // ToArray makes the separate runs happen here, one after the other, before the threads
        // start.
        var apart = plays.Select(play => Play(play[0], play[1], play[2], thirdTap: "perfect")).ToArray();

        // Holds each thread until both have arrived, so that the two games overlap instead of
        // possibly running in turn.
        using var start = new Barrier(plays.Length);
        // WhenAll gives results in the order of the tasks, whichever ends first, so each line is
        // compared with the separate run of the same level. LongRunning asks for threads apart
        // from the pool, as both block at the barrier.
        var together = await Task.WhenAll(plays.Select(play => Task.Factory.StartNew(() =>
        {
            using var folder = new TempFolder();
            using var output = new StringWriter();
            using var error = new StringWriter();
            start.SignalAndWait();
            var code = Flingfolk.CommandLine.Run(
                ["--headless", "--level", play[0], "--tap", play[1], "--tap", play[2], "--tap", "perfect", "--data-dir", folder.Path], output, error);
            Assert.True(code == 0, $"level {play[0]} exited {code}: {error}");
            // Single fails on a missing or repeated result line; Trim drops a carriage return left
            // by the split.
            return output.ToString().Split('\n').Single(line => line.StartsWith("result: ", StringComparison.Ordinal)).Trim();
        }, TaskCreationOptions.LongRunning)));

        Assert.All(apart, line => Assert.StartsWith("result: Win", line));
        Assert.Equal(apart, together);
    }

    private static string Play(string level, string firstTap, string secondTap, string? thirdTap = null)
    {
        using var folder = new TempFolder();
        var program = Path.Combine(AppContext.BaseDirectory, "flingfolk.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { program, "--headless", "--level", level, "--tap", firstTap, "--tap", secondTap, "--data-dir", folder.Path })
            start.ArgumentList.Add(argument);
        // Added after the other arguments, yet still the third tap, since the two before it are
        // already in the list.
        if (thirdTap is not null)
        {
            start.ArgumentList.Add("--tap");
            start.ArgumentList.Add(thirdTap);
        }
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while output is read to its end. Reading
        // them in turn could hang: the child stops when the unread pipe is full.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"flingfolk exited {process.ExitCode}: {errors.Result}");
        return output.Split('\n').Single(line => line.StartsWith("result: ", StringComparison.Ordinal)).Trim();
    }
}
