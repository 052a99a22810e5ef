/*
 * Turns a parse of the check subcommand into one CheckOptions record and hands it to
 * CheckCommand.Run, whose result is the exit code. The options and the Command are held per
 * instance, and Selects recognises a parse by that same Command object. The inherited Run first
 * refuses a given option that Takes lacks, then calls Start, which gets the record from Read.
 */
using System.CommandLine;
using Flingfolk.Checking;

namespace Flingfolk.Modes;

/// <summary><c>flingfolk check</c>: proves the content loads, holds its limits and that every level can be won.</summary>
public sealed class CheckMode(SharedOptions shared) : Mode(shared)
{
    /// <summary>
    /// The range check and its message both use this bound, so they cannot disagree.
    /// </summary>
    private const int MaxJobs = 256;

    private readonly Option<int?> level = SharedOptions.LevelOption("Check only this level (numbered from 1).");

    private readonly Option<string?> report = new Option<string?>("--report")
    {
        Description = "Also write the table as Markdown into FILE, replacing the block an earlier check wrote there (docs/levels.md for the shipped campaign).",
        HelpName = "FILE",
    }.NotBlank("--report needs a file name.");

    /// <summary>
    /// Within refuses 0 and 257 and lets 1 and 256 pass. Left out, the value stays null and Read
    /// puts the processor count in its place.
    /// </summary>
    private readonly Option<int?> jobs = new Option<int?>("--jobs")
    {
        Description = $"Attempts played at once, each on a thread of its own, or with --isolate in a child process of its own (default: the machine's {Environment.ProcessorCount} cores; 1 plays one after another).",
        HelpName = "J",
    }.Within(1, MaxJobs, n => $"--jobs takes 1 to {MaxJobs}, not {n}.");

    private readonly Option<bool> isolate = new("--isolate") { Description = "Play the attempts in child processes, for content that might crash the process." };

    /// <summary>
    /// Null until Command is first read, then kept: Selects compares by reference, so a second
    /// Command object would not match the parse.
    /// </summary>
    private Command? command;

    /// <summary>The subcommand, made once; the root adds it.</summary>
    public Command Command => command ??= new Command(CheckCommand.Name, "Check the content: read every file, check every level's limits, play every level's designed shot on 8 seeds, 3 passes of the meter and 30, 60 and 144 frames a second, then every tap value from 0.00 to 1.00 in steps of 0.05 on the same seeds. Exit 0 when every level loads, holds its limits, its designed shot wins for 95 % of players or more, it is not trivial and not much easier than the level before it; 1 otherwise; 2 for a usage error.")
    {
        level, report, jobs, isolate,
    };

    public override string Usage => CheckCommand.Usage;

    /// <summary>
    /// Must name the same options as Command adds; one added there alone would parse and then be
    /// refused by Run.
    /// </summary>
    protected override IReadOnlyCollection<Option> Takes => [level, report, jobs, isolate];

    public override bool Selects(ParseResult parsed) => parsed.CommandResult.Command == Command;

    /// <summary>The check a parse of <see cref="Command"/> without errors asks for.</summary>
    public CheckOptions Read(ParseResult parsed) =>
        new(parsed.GetValue(level), parsed.GetValue(report), parsed.GetValue(jobs) ?? Environment.ProcessorCount) { Isolate = parsed.GetValue(isolate) };

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error) => CheckCommand.Run(Read(parsed), output, error);
}
