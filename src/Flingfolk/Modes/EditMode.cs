/*
 * Turns a parse of the edit subcommand into EditOptions and hands them to EditCommand.Run. The
 * request has two forms, an existing level by number or a new one by name and world, and the
 * option checks cannot see one option from another. So Start compares the options itself, after
 * the inherited Run has refused those outside Takes, and returns a usage error for the first
 * mismatch. Defaults are filled in only once the combination holds.
 */
using System.CommandLine;
using Flingfolk.Editing;

namespace Flingfolk.Modes;

/// <summary><c>flingfolk edit</c>: opens a level, or a new one, in the level editor in the window.</summary>
public sealed class EditMode(SharedOptions shared) : Mode(shared)
{
    /// <summary>
    /// Null means not given, which Start reads as a request for a new level and so demands a name.
    /// </summary>
    private readonly Option<int?> level = SharedOptions.LevelOption("Edit this level of the catalogue (numbered from 1).");

    private readonly Option<string?> newLevel = new Option<string?>("--new")
    {
        Description = "Make a new level of this name (a copy of level 1 in its world's look, entered in the catalogue at the end of its world) and edit it.",
        HelpName = "NAME",
    }.NotBlank("--new needs a level name, such as Frost09.");

    /// <summary>
    /// Nullable because 0 is a real world: only null can mean that the option was left out, and the
    /// checks in Start depend on telling the two apart.
    /// </summary>
    private readonly Option<int?> world = new Option<int?>("--world")
    {
        Description = "The world a new level joins, numbered from 0 as the catalogue's worlds are.",
        HelpName = "W",
    }.Within(0, 100, n => $"--world counts from 0, not {n}.");

    /// <summary>
    /// The default is not set on the option but filled in by Start, so that a limit given beside
    /// --level can still be told from none and refused.
    /// </summary>
    private readonly Option<int?> throws = new Option<int?>("--throws")
    {
        Description = $"The throw limit of a new level (default {EditOptions.DefaultThrows}).",
        HelpName = "N",
    }.Within(1, 100, n => $"--throws takes 1 to 100, not {n}.");

    /// <summary>
    /// ParseSize reads width and height from one token, so they are given together or both fall
    /// back to the defaults in Start.
    /// </summary>
    private readonly Option<WindowSize?> size = new("--size")
    {
        Description = "Window size in pixels (default 1280x720).",
        HelpName = "WxH",
        CustomParser = SharedOptions.ParseSize,
    };

    private readonly Option<string?> dataDir = new Option<string?>("--data-dir")
    {
        Description = "Folder for the log and the screenshots F12 takes (default: the player's data folder); a throw from the editor keeps its progress in a scratch folder of its own.",
        HelpName = "DIR",
    }.NotBlank("--data-dir needs a folder name.");

    /// <summary>
    /// Filled by the first read of Command and kept, since Selects looks for this very object in
    /// the parse.
    /// </summary>
    private Command? command;

    /// <summary>The subcommand, made once; the root adds it.</summary>
    public Command Command => command ??= new Command(EditCommand.Name, $"Open a level in the level editor in the window. Needs {ContentFolder.Variable} naming a content folder it may write (the repository's content/): the editor saves there, never into the copy beside the program. Exit 0 when the editor closes; 1 when the level does not read or no window can be opened; 2 for a usage error or a content folder it may not write; 3 when the window closed on edits not saved that could not be kept either.")
    {
        level, newLevel, world, throws, size, dataDir,
    };

    public override string Usage => EditCommand.Usage;

    /// <summary>
    /// Keep in step with the options Command adds: Run refuses whatever is missing here, even
    /// though it parsed.
    /// </summary>
    protected override IReadOnlyCollection<Option> Takes => [level, newLevel, world, throws, size, dataDir];

    public override bool Selects(ParseResult parsed) => parsed.CommandResult.Command == Command;

    protected override int Start(ParseResult parsed, TextWriter output, TextWriter error)
    {
        var levelNumber = parsed.GetValue(level);
        var name = parsed.GetValue(newLevel);
        var worldIndex = parsed.GetValue(world);
        // These two checks leave exactly one of level and name set; the later ones can therefore
        // use the name alone to tell a new level from an existing one.
        if (levelNumber is not null && name is not null) return Fail(error, "--level and --new do not go together: edit a level of the catalogue, or make a new one.");
        if (levelNumber is null && name is null) return Fail(error, "edit needs --level N or --new NAME --world W.");
        // A name and a world must come together: --new Frost09 alone stops here, and --level 3
        // --world 0 stops at the next check, since 0 counts as given.
        if (name is not null && worldIndex is null) return Fail(error, "--new needs --world W, the world the level joins (numbered from 0).");
        if (name is null && worldIndex is not null) return Fail(error, "--world is for --new.");
        if (name is null && SharedOptions.IsGiven(parsed, throws)) return Fail(error, "--throws is for --new; a level's throw limit is a field of its LevelConfiguration.");
        var windowSize = parsed.GetValue(size);
        // The world is null here only when an existing level is edited, so its 0 is a filler for
        // that form and never a default for a new level. The same holds for the number of throws
        // there, which is refused above when given.
        var options = new EditOptions(levelNumber, name, worldIndex ?? 0, parsed.GetValue(throws) ?? EditOptions.DefaultThrows)
        {
            Width = windowSize?.Width ?? LaunchOptions.DefaultWidth,
            Height = windowSize?.Height ?? LaunchOptions.DefaultHeight,
            DataDirectory = parsed.GetValue(dataDir),
        };
        return EditCommand.Run(options, output, error);
    }
}
