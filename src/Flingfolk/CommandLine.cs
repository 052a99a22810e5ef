using System.CommandLine;
using Flingfolk.Checking;
using Flingfolk.Modes;

namespace Flingfolk;

/// <summary>The program's command line: picks the mode the options ask for and hands the parse to it.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    /// <summary>
    /// ExitFault and ExitNoWindow share this value, so a calling script cannot tell the three apart
    /// by the code alone.
    /// </summary>
    public const int ExitContentError = 1;
    public const int ExitUsage = 2;

    /// <summary>The game's own code failed during the run (logged): a result cannot be trusted.</summary>
    public const int ExitFault = 1;

    /// <summary>The run ended but its progress did not reach the disk (standard error says why).</summary>
    public const int ExitUnsaved = 3;

    /// <summary>The window is not opened when there is no display; the same code as bad content, as both mean "cannot run".</summary>
    public const int ExitNoWindow = 1;

    /// <summary>Every form of the command line, for an error that no single mode explains.</summary>
    public const string Usage = "Usage: flingfolk [--headless [--frames N]] [--data-dir DIR] [--level N [--tap T|perfect[@K] ...] [--seed N] [--fps N]] [--size WxH] [--fullscreen] [--quality Q] [--mute] [--screenshot FILE.png [--frames N]] [--bench-window [--level N] [--crowd N] [--frames N]] [--headless --bench [--level N] [--crowd N] [--frames N] [--threads T]] [--replay FILE [--headless]] | flingfolk check [--level N] [--report FILE] [--jobs J] [--isolate] | flingfolk format [--check] | flingfolk edit --level N | --new NAME --world W   (flingfolk --help for more)";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (ContentFolder.Problem() is { } contentProblem)
        {
            error.WriteLine($"flingfolk: {contentProblem}");
            return ExitNoWindow;
        }
        if (PhysicsThreads.Problem() is { } threadsProblem)
        {
            error.WriteLine($"flingfolk: {threadsProblem}");
            return ExitUsage;
        }
        if (args.Length > 0 && args[0] == CheckCommand.WorkerName) return CheckWorker.Run(args[1..], output, error);
        if (args is [WindowProbe.TrialName]) return WindowProbe.RunTrial(error);

        var shared = new SharedOptions();
        var check = new CheckMode(shared);
        var format = new FormatMode(shared);
        var edit = new EditMode(shared);
        var screenshot = new ScreenshotMode(shared);
        var windowBench = new WindowBenchMode(shared, screenshot.File);
        var headlessBench = new HeadlessBenchMode(shared);
        var replay = new ReplayMode(shared, screenshot, [shared.Level, shared.Taps, headlessBench.Flag, windowBench.Flag]);
        // Asked in this order: the first mode the options ask for is the one run.
        Mode[] modes =
        [
            check,
            format,
            edit,
            replay,
            windowBench,
            headlessBench,
            screenshot,
            new HeadlessMode(shared),
            new PlayMode(shared),
        ];

        var root = new RootCommand("Flingfolk: fling a crowd of ragdolls through an obstacle course with one tap.");
        // The help lists the shared options, then each mode's own from the window's to the replay's.
        Mode[] helpOrder = [screenshot, windowBench, headlessBench, replay];
        foreach (var option in shared.All.Concat(helpOrder.SelectMany(m => m.Own))) root.Options.Add(option);
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new VersionAction();
        root.Subcommands.Add(check.Command);
        root.Subcommands.Add(format.Command);
        root.Subcommands.Add(edit.Command);
        // With a subcommand the root needs an action of its own, or a run without "check" would ask for a command.
        root.SetAction(_ => ExitOk);

        var parsed = root.Parse(args);
        var mode = modes.First(m => m.Selects(parsed));
        if (parsed.Errors.Count > 0) return Fail(error, parsed.Errors.Select(e => e.Message), mode.Usage);
        // An action other than the root's own is --help or --version.
        if (parsed.Action is not null && !ReferenceEquals(parsed.Action, root.Action)) return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return mode.Run(parsed, option => Misplaced(option, shared, modes), output, error);
    }

    /// <summary>
    /// Prints each message on a line of its own and the usage once after them, then returns the
    /// usage exit code so that callers can report and leave in one statement. The check command
    /// passes its own usage; calls that pass none get the program's.
    /// </summary>
    internal static int Fail(TextWriter error, IEnumerable<string> messages, string usage = Usage)
    {
        foreach (var message in messages) error.WriteLine($"flingfolk: {message}");
        error.WriteLine(usage);
        return ExitUsage;
    }

    private static string Misplaced(Option option, SharedOptions shared, IEnumerable<Mode> modes) =>
        shared.Misplaced(option) ?? modes.Select(m => m.Misplaced(option)).FirstOrDefault(m => m is not null) ?? $"{option.Name} does not go with the other options.";
}
