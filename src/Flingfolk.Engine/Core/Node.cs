using System.Numerics;

namespace Flingfolk.Engine.Core;

/// <summary>
/// A node of the scene tree: a name, a tag, a layer, an active flag, a parent, children, a transform and components.
/// </summary>
/// <remarks>
/// A node made with <c>new Node(...)</c> is detached: it belongs to no runtime, its behaviours never run, and it can
/// serve as part of a template. It comes alive when it is placed under a live node or added as a root of a runtime.
/// </remarks>
public sealed partial class Node : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private Node? parent;
    private bool activeSelf = true;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>
    /// The content name of the template this node is a placed copy of (its root), or "" for a node written as it is.
    /// Kept by copies, so a problem inside a placed template can be told to the file that holds it.
    /// </summary>
    public string PlacedFrom { get; internal set; } = "";

    /// <summary>The physics layer number (see the runtime's layer table for names).</summary>
    public int Layer { get; set; }

    /// <summary>The runtime this node lives in, or null while it is detached (part of a template).</summary>
    internal Runtime? Runtime { get; private set; }

    /// <summary>Whether the node's root is kept when a scene is loaded in single mode.</summary>
    public bool KeepsAcrossSceneLoads { get; internal set; }

    public Node? Parent => parent;

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    public Node Root
    {
        get
        {
            var node = this;
            while (node.parent is not null) node = node.parent;
            return node;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, and alive in a runtime.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Runtime is null || !IsAlive) return false;
            for (var node = this; node is not null; node = node.parent)
            {
                if (!node.activeSelf) return false;
            }
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Makes a new child node under this one.</summary>
    public Node AddChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this, keepWorldTransform: false);
        return child;
    }

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (null: a root of the same runtime).
    /// With <paramref name="keepWorldTransform"/> the world pose stays where it was.
    /// </summary>
    public void SetParent(Node? newParent, bool keepWorldTransform = true)
    {
        ThrowIfDestroyed();
        if (newParent == parent) return;
        for (var n = newParent; n is not null; n = n.parent)
        {
            if (n == this) throw new InvalidOperationException($"Node '{Name}' cannot be placed under its own descendant '{newParent!.Name}'.");
        }
        if (newParent is not null && !newParent.IsAlive) throw new InvalidOperationException($"Node '{Name}' cannot be placed under the destroyed node '{newParent.Name}'.");

        // Worked out only when kept: a template copy parents thousands of nodes and keeps none of their world poses.
        var keptPosition = keepWorldTransform ? WorldPosition : default;
        var keptRotation = keepWorldTransform ? WorldRotation : default;
        var wasActive = ActiveInHierarchy;
        var oldRuntime = Runtime;

        if (parent is not null) parent.children.Remove(this);
        else oldRuntime?.RemoveRoot(this);

        parent = newParent;
        // Under a new parent the old world pose no longer follows from the local one.
        InvalidateWorld();
        var newRuntime = newParent is not null ? newParent.Runtime : oldRuntime;
        if (newParent is not null) newParent.children.Add(this);
        else newRuntime?.AddRootNode(this);

        if (oldRuntime is not null && newRuntime != oldRuntime)
            throw new InvalidOperationException($"Node '{Name}' cannot move between runtimes.");
        if (newRuntime is not null && oldRuntime is null) SetRuntimeRecursive(newRuntime);

        if (keepWorldTransform)
        {
            WorldPosition = keptPosition;
            WorldRotation = keptRotation;
        }

        Runtime?.Lifecycle.OnTreeChanged();
        Runtime?.Lifecycle.OnActivityChanged(this, wasActive);
    }

    /// <summary>Switches the node on or off; behaviours below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        Runtime?.Lifecycle.OnActivityChanged(this, wasActive);
    }

    /// <summary>Finds a descendant by a path of names separated by '/', relative to this node. Empty or "." is this node.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".") return this;
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            Node? next = null;
            foreach (var child in node.children)
            {
                if (child.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The path of names from <paramref name="ancestor"/> (exclusive) down to this node.</summary>
    public string PathFrom(Node ancestor)
    {
        var parts = new List<string>();
        for (var n = this; n is not null && n != ancestor; n = n.parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Visits this node and all descendants, parents before children.</summary>
    public void VisitDepthFirst(Action<Node> visit)
    {
        visit(this);
        for (var i = 0; i < children.Count; i++) children[i].VisitDepthFirst(visit);
    }

    internal void AttachAsRoot(Runtime runtime, bool wake = true)
    {
        if (Runtime is not null) throw new InvalidOperationException($"Node '{Name}' already lives in a runtime.");
        if (parent is not null) throw new InvalidOperationException($"Node '{Name}' has a parent; only a parentless node can become a root.");
        ThrowIfDestroyed();
        runtime.AddRootNode(this);
        SetRuntimeRecursive(runtime);
        runtime.Lifecycle.OnTreeChanged();
        if (wake) runtime.Lifecycle.OnActivityChanged(this, wasActive: false);
    }

    internal void DetachFromTree()
    {
        Runtime?.Lifecycle.OnTreeChanged();
        if (parent is not null) parent.children.Remove(this);
        else Runtime?.RemoveRoot(this);
        parent = null;
        InvalidateWorld();
    }

    /// <summary>This node's place among its parent's children, or among the runtime's roots; -1 when it has neither.</summary>
    internal int SiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        var roots = Runtime?.Roots;
        if (roots is null) return -1;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] == this) return i;
        }
        return -1;
    }

    internal int ComponentIndex(Component component) => components.IndexOf(component);

    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    private void SetRuntimeRecursive(Runtime runtime)
    {
        Runtime = runtime;
        foreach (var child in children) child.SetRuntimeRecursive(runtime);
    }

    internal void ThrowIfDestroyed()
    {
        if (!IsAlive) throw new InvalidOperationException($"Node '{Name}' has been destroyed.");
    }

    public override string ToString() => $"Node '{Name}'";
}
