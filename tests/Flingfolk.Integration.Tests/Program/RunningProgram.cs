/*
 * Starts the built program as a child process and lets a test react to its lines while it still
 * runs. Every non-null line goes both into a per-stream history, which Output and Error join, and
 * into one shared queue, which WaitForLine uses up. A test constructs it, waits for a line, sends
 * a signal, then calls WaitForExit for the exit code. Dispose kills the process tree if it is
 * still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>The built program running as a child process, its lines collected as they come, for tests that act on it mid-run.</summary>
public sealed class RunningProgram : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> output = new();
    private readonly ConcurrentQueue<string> error = new();

    public RunningProgram(IEnumerable<string> args, string? display = null, string? workingDirectory = null)
    {
        var start = ProgramCopy.StartInfo(AppContext.BaseDirectory, args, workingDirectory);
        if (display is not null) start.Environment["DISPLAY"] = display;
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Collect(e.Data, output);
        process.ErrorDataReceived += (_, e) => Collect(e.Data, error);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process => process;

    public string Output => string.Join('\n', output);

    public string Error => string.Join('\n', error);

    /// <summary>Waits for a line on standard output or standard error.</summary>
    public void WaitForLine(Func<string, bool> match, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < deadline)
        {
            // A taken line that does not match is gone from the queue, so successive waits must
            // follow the order in which the program prints.
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && match(line)) return;
            if (process.HasExited && lines.Count == 0) break;
        }
        Assert.Fail($"waited for {what}; the program said:\n{Output}\n{Error}");
    }

    public void Signal(string name) => ProgramCopy.Signal(process, name);

    /// <summary>Waits for the end and gives the exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Limit), $"the program did not end:\n{Output}\n{Error}");
        // The timed wait can return before the last lines are delivered; the wait without a limit
        // also waits for both streams to end, so Output and Error are complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private void Collect(string? line, ConcurrentQueue<string> into)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        into.Enqueue(line);
        lines.Add(line);
    }
}
