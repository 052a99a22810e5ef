using System.CommandLine;

namespace Flingfolk.Checking;

/// <summary><c>flingfolk check</c>: proves the content loads, holds its limits and that every level can be won.</summary>
public static class CheckCommand
{
    public const string Name = "check";

    /// <summary>The hidden command a check starts its child processes with; not for people.</summary>
    public const string WorkerName = "check-worker";

    public const string Usage = "Usage: flingfolk check [--level N] [--report FILE] [--jobs J]   (flingfolk check --help for more)";

    private const int MaxJobs = 256;

    public static Command Create()
    {
        var command = new Command(Name, "Check the content: read every file, check every level's limits, play every level's designed shot, then every tap value from 0.00 to 1.00. Exit 0 when every level loads, holds its limits and is won by its designed shot; 1 otherwise; 2 for a usage error.")
        {
            new Option<int?>("--level") { Description = "Check only this level (numbered from 1).", HelpName = "N" },
            new Option<string?>("--report") { Description = "Also write the table as Markdown into FILE, replacing the block an earlier check wrote there (docs/levels.md for the shipped campaign).", HelpName = "FILE" },
            new Option<int?>("--jobs") { Description = $"Attempts played at once, each on a thread of its own (default: the machine's {Environment.ProcessorCount} cores; 1 plays one after another).", HelpName = "J" },
        };
        return command;
    }

    /// <summary>Runs a parsed <c>check</c> command line on the content beside the program.</summary>
    public static int Run(ParseResult parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Errors.Count > 0) return CommandLine.Fail(error, parsed.Errors.Select(e => e.Message), Usage);
        if (parsed.Action is not null) return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        var level = parsed.GetValue<int?>("--level");
        var report = parsed.GetValue<string?>("--report");
        var jobs = parsed.GetValue<int?>("--jobs");
        if (level is < 1) return CommandLine.Fail(error, [$"--level counts from 1, not {level}."], Usage);
        if (jobs is < 1 or > MaxJobs) return CommandLine.Fail(error, [$"--jobs takes 1 to {MaxJobs}, not {jobs}."], Usage);
        if (report is not null && string.IsNullOrWhiteSpace(report)) return CommandLine.Fail(error, ["--report needs a file name."], Usage);
        var options = new CheckOptions(level, report, jobs ?? Environment.ProcessorCount);
        return Run(options, output, error);
    }

    /// <summary>Runs a check on the content beside the program: in this process, or in child processes when it isolates.</summary>
    public static int Run(CheckOptions options, TextWriter output, TextWriter error)
    {
        var content = ContentFolder.Locate();
        IAttemptRunner runner = options.Isolate ? new ChildProcessRunner() : new InProcessRunner(content);
        return CheckRun.Run(options, content, runner, output, error);
    }
}
