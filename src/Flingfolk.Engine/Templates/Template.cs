using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Templates;

/// <summary>A node tree that can be instantiated any number of times, from content or built in code.</summary>
public sealed class Template : Asset
{
    public Template(Node root)
    {
        if (root.Runtime is not null) throw new ArgumentException($"The root of a template must be a detached node; '{root.Name}' lives in a runtime.", nameof(root));
        Root = root;
    }

    /// <summary>The detached tree the instances are copied from.</summary>
    public Node Root { get; }

    private IReadOnlyDictionary<Node, string>? nodePlaces;
    private IReadOnlyDictionary<Component, string>? componentPlaces;

    /// <summary>Builds a template in code: <paramref name="build"/> fills the root node.</summary>
    public static Template Build(string name, Action<Node> build)
    {
        var root = new Node(name);
        build(root);
        return new Template(root);
    }

    /// <summary>
    /// The JSON path of the entry in the template's own file that wrote this node of <see cref="Root"/>'s tree, or
    /// null when none did (a node inside a placed template, or a template made in code).
    /// </summary>
    public string? PlaceOf(Node node) => nodePlaces is not null && nodePlaces.TryGetValue(node, out var at) ? at : null;

    /// <summary>The JSON path of the entry that wrote this component's fields, or null when the file wrote none.</summary>
    public string? PlaceOf(Component component) => componentPlaces is not null && componentPlaces.TryGetValue(component, out var at) ? at : null;

    /// <summary>Keeps where the reader found each node and component, so checks after loading can name the place.</summary>
    internal void RecordPlaces(IReadOnlyDictionary<Node, string> nodes, IReadOnlyDictionary<Component, string> components)
    {
        nodePlaces = nodes;
        componentPlaces = components;
    }

    /// <summary>A detached copy of the tree, with references inside the tree pointing into the copy.</summary>
    public Node CloneTree() => TemplateCloner.Clone(Root);

    public override string ToString() => $"Template '{(AssetName.Length > 0 ? AssetName : Root.Name)}'";
}
