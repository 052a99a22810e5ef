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

    /// <summary>Builds a template in code: <paramref name="build"/> fills the root node.</summary>
    public static Template Build(string name, Action<Node> build)
    {
        var root = new Node(name);
        build(root);
        return new Template(root);
    }

    /// <summary>A detached copy of the tree, with references inside the tree pointing into the copy.</summary>
    public Node CloneTree() => TemplateCloner.Clone(Root);

    public override string ToString() => $"Template '{(AssetName.Length > 0 ? AssetName : Root.Name)}'";
}
