using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Flow;

namespace Flingfolk.Checking;

/// <summary>
/// Gives each problem of the check the node of the edited level it concerns, by names from the level's root, so an
/// editor can select it: the node a limit names, the thing a stage does not show, the hole of the stage where the
/// designed shot loses, or the node a JSON path of the level's own file runs through.
/// </summary>
internal sealed class SweepNodes(string file, byte[] json, Template level)
{
    private const string NodeLead = "the node '";

    public LevelSweepProblem Problem(CheckProblem problem) => new(problem.Kind, problem.Message, NodeOf(problem));

    private string? NodeOf(CheckProblem problem)
    {
        if (problem.Node is { } node) return node;
        if (problem.View is { } view) return Seen(view.Stage, view.What);
        if (problem.Stage is { } stage) return PathOf(HoleOf(stage));
        return problem.File == file && problem.JsonPath is { } path ? Named(json, path) : null;
    }

    /// <summary>
    /// What a framing problem says is out of view: a prop by its path, the stage's hole (and its flag), the crowd's
    /// node; for the club, which the level scene places, the camera point that frames it.
    /// </summary>
    private string? Seen(int stage, string what)
    {
        var root = level.Root;
        if (what.StartsWith(NodeLead, StringComparison.Ordinal))
        {
            var end = what.LastIndexOf("' (", StringComparison.Ordinal);
            return end > NodeLead.Length ? what[NodeLead.Length..end] : null;
        }
        var configuration = root.GetComponent<LevelConfiguration>();
        var found = what switch
        {
            "the hole" or "the flag" => HoleOf(stage),
            // Members listed by hand stand under a node of their own, or (straight under the root) for themselves.
            "the crowd" => configuration?.initBoids is [{ } first, ..]
                ? first.Node.Parent is { } parent && parent != root ? parent : first.Node
                : root.Find(LevelConfiguration.CrowdNodeName),
            // The club is the level scene's, not the level's: the first stage's camera point is what brings it into view.
            "the club" => configuration?.levelStages.FirstOrDefault()?.cameraPoint,
            _ => null,
        };
        return PathOf(found);
    }

    /// <summary>The hole of a stage (from 1), or null when the level has no such stage.</summary>
    private Node? HoleOf(int stage) => level.Root.GetComponent<LevelConfiguration>()?.levelStages.ElementAtOrDefault(stage - 1)?.hole?.Node;

    private string? PathOf(Node? node) => node is null || node == level.Root ? null : node.PathFrom(level.Root);

    /// <summary>
    /// The names of the nodes a JSON path of a level file runs through (<c>Stage1/Hole</c> for
    /// <c>$.root.children[1].children[1].position</c>), or null when it stays at the root.
    /// </summary>
    public static string? Named(byte[] json, string jsonPath)
    {
        if (NodeNames.Describe(json, jsonPath) is not { } described) return null;
        // Described as "Stage1/Hole (children[1].children[1])": the names are what the editor's tree shows.
        var steps = described.LastIndexOf(" (children[", StringComparison.Ordinal);
        return steps > 0 ? described[..steps] : described;
    }
}
