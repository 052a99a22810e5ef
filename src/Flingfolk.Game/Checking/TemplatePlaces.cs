using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Checking;

/// <summary>
/// Turns a node or a component of a loaded template into the place a designer edits: the entry of the file that
/// wrote it, or, for something inside a placed template, the entry that placed it and the node's path from the root.
/// </summary>
internal sealed class TemplatePlaces(Template template)
{
    public string File { get; } = AssetStore.RelativeFile(template.AssetName);

    public Node Root => template.Root;

    /// <summary>A problem with a node as a whole; the reason reads after the node's name.</summary>
    public DesignProblem At(Node node, string reason)
    {
        var (path, written) = PlaceOf(node);
        return new DesignProblem(File, path, written ? reason : $"the node '{node.PathFrom(Root)}': {reason}") { Node = NodeOf(node) };
    }

    /// <summary>A problem with one field of a component (<paramref name="field"/> may name an entry, as "levelStages[1].hole").</summary>
    public DesignProblem At(Component component, string field, string reason)
    {
        if (template.PlaceOf(component) is { } at) return new DesignProblem(File, $"{at}.{field}", reason) { Node = NodeOf(component.Node) };
        // The file never wrote this component's fields: point at its node and name the component and the field.
        return At(component.Node, $"{component.GetType().Name}.{field} {reason}");
    }

    private string? NodeOf(Node node) => node == Root ? null : node.PathFrom(Root);

    private (string Path, bool Written) PlaceOf(Node node)
    {
        if (template.PlaceOf(node) is { } own) return (own, true);
        for (var above = node.Parent; above is not null; above = above.Parent)
        {
            if (template.PlaceOf(above) is { } at) return (at, false);
        }
        return ("$.root", false);
    }
}
