using Flingfolk.Game.Checking;

namespace Flingfolk.Checking;

/// <summary>
/// One problem the check found, as it prints it, with what it knows of where it lies: the node by name for a limit,
/// the stage's view for framing, the file and JSON path for content where it has them.
/// </summary>
/// <param name="Kind">One of <see cref="Content"/>, <see cref="Limits"/>, <see cref="Framing"/>, <see cref="Fairness"/>.</param>
public sealed record CheckProblem(string Kind, string Message)
{
    /// <summary>Content that does not read, a game that does not start, an attempt that could not be played.</summary>
    public const string Content = "content";

    /// <summary>What a level must hold together beyond the reader's field checks (<see cref="LevelLimits"/>).</summary>
    public const string Limits = "limits";

    /// <summary>Something a player cannot see at the start of a stage.</summary>
    public const string Framing = "framing";

    /// <summary>The designed shot, the share of taps that win and the level's place in its world's curve.</summary>
    public const string Fairness = "fairness";

    /// <summary>The node by names from the level's root, where the check knows it.</summary>
    public string? Node { get; init; }

    /// <summary>The content file the problem was found in, where it came from the reader.</summary>
    public string? File { get; init; }

    /// <summary>Where in <see cref="File"/>, as the reader names it.</summary>
    public string? JsonPath { get; init; }

    /// <summary>The stage (from 1) whose hole the play did not reach, for a designed shot that loses.</summary>
    public int? Stage { get; init; }

    /// <summary>What is out of view, for a framing problem.</summary>
    public FramingProblem? View { get; init; }

    public override string ToString() => Message;
}
