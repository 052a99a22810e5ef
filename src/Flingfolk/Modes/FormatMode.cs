/*
 * Runs the format subcommand: Start finds the content folder with ContentFolder.Locate and passes
 * it, with the --check flag, to FormatCommand.Run. The inherited Run calls Start only after
 * refusing options outside Takes, and Selects matches the parse against the one Command this
 * instance keeps.
 */
using System.CommandLine;
using Flingfolk.Formatting;

namespace Flingfolk.Modes;

/// <summary><c>flingfolk format</c>: rewrites the content folder's files in the layout the editor saves in.</summary>
public sealed class FormatMode(SharedOptions shared) : Mode(shared)
{
    /// <summary>
    /// A plain flag: left out it reads as false, and the files are rewritten.
    /// </summary>
    private readonly Option<bool> check = new("--check") { Description = "Change nothing; name each file that differs from the layout and exit 1 if any does." };

    /// <summary>
    /// Kept after the first read so that the command added to the root and the one Selects compares
    /// with are the same object.
    /// </summary>
    private Command? command;

    /// <summary>The subcommand, made once; the root adds it.</summary>
    public Command Command => command ??= new Command(FormatCommand.Name, $"Write every JSON file of the content folder ({ContentFolder.Variable}, else the copy beside the program) in the layout the editor saves in: one vector a line, keys in their order, numbers as spelt, each naming its JSON Schema in \"$schema\" (content/schema/); rewrites are recorded in Data/ContentLineage.json, so stored replays stay playable. Exit 0 when done; 1 when a file cannot be read or written, or with --check when one differs; 2 for a usage error.")
    {
        check,
    };

    public override string Usage => FormatCommand.Usage;

    protected override IReadOnlyCollection<Option> Takes => [check];

    public override bool Selects(ParseResult parsed) => parsed.CommandResult.Command == Command;

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error) =>
        FormatCommand.Run(ContentFolder.Locate(), parsed.GetValue(check), output, error);
}
