using System.Collections.Concurrent;
using System.Diagnostics;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>The built program running as a child process, its lines collected as they come, for tests that act on it mid-run.</summary>
public sealed class RunningProgram : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Starts of a window run that found no window on a display that should give one, before giving up.</summary>
    private const int DisplayTries = 5;

    private readonly ProcessStartInfo start;
    private readonly bool onDisplay;
    private BlockingCollection<string> lines = new();
    private ConcurrentQueue<string> output = new();
    private ConcurrentQueue<string> error = new();
    private Process process;
    private int starts;
    private bool matched;

    public RunningProgram(IEnumerable<string> args, string? display = null, string? workingDirectory = null)
    {
        start = ProgramCopy.StartInfo(AppContext.BaseDirectory, args, workingDirectory);
        if (display is not null) start.Environment["DISPLAY"] = display;
        onDisplay = display is not null;
        process = Launch();
    }

    public Process Process => process;

    public string Output => string.Join('\n', output);

    public string Error => string.Join('\n', error);

    /// <summary>
    /// Waits for a line on standard output or standard error. A window run that could not get its window before the
    /// first awaited line is started again (the display's state on a busy machine, not the game's behaviour).
    /// </summary>
    public void WaitForLine(Func<string, bool> match, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < deadline)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && match(line))
            {
                matched = true;
                return;
            }
            if (process.HasExited && lines.Count == 0)
            {
                process.WaitForExit();
                if (matched || !onDisplay || starts >= DisplayTries || !Window.VirtualDisplay.IsDisplayFailure(process.ExitCode, Error)) break;
                process.Dispose();
                // The display may have been replaced (its server died or stopped answering): take the current one.
                start.Environment["DISPLAY"] = Window.VirtualDisplay.Display;
                process = Launch();
            }
        }
        Assert.Fail($"waited for {what}; the program said:\n{Output}\n{Error}");
    }

    public void Signal(string name) => ProgramCopy.Signal(process, name);

    /// <summary>
    /// Waits for the end and gives the exit code. A window run that ended for want of a window before any awaited line
    /// is started again, as in <see cref="WaitForLine"/>.
    /// </summary>
    public int WaitForExit()
    {
        while (true)
        {
            Assert.True(process.WaitForExit(Limit), $"the program did not end:\n{Output}\n{Error}");
            process.WaitForExit();
            if (matched || !onDisplay || starts >= DisplayTries || !Window.VirtualDisplay.IsDisplayFailure(process.ExitCode, Error))
                return process.ExitCode;
            process.Dispose();
            start.Environment["DISPLAY"] = Window.VirtualDisplay.Display;
            process = Launch();
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private Process Launch()
    {
        starts++;
        lines = new BlockingCollection<string>();
        output = new ConcurrentQueue<string>();
        error = new ConcurrentQueue<string>();
        var (outputInto, errorInto, linesInto) = (output, error, lines);
        var started = Process.Start(start)!;
        started.OutputDataReceived += (_, e) => Collect(e.Data, outputInto, linesInto);
        started.ErrorDataReceived += (_, e) => Collect(e.Data, errorInto, linesInto);
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        return started;
    }

    private static void Collect(string? line, ConcurrentQueue<string> into, BlockingCollection<string> lines)
    {
        if (line is null) return;
        into.Enqueue(line);
        lines.Add(line);
    }
}
