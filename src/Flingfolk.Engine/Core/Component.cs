namespace Flingfolk.Engine.Core;

/// <summary>A piece of data or behaviour attached to one node.</summary>
public abstract class Component : EngineObject
{
    private Node? node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    internal bool IsAttached => node is not null;

    /// <summary>The runtime of the node, or null while the node is part of a template.</summary>
    public Runtime? Runtime => node?.Runtime;

    public string Tag => Node.Tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    internal void AttachTo(Node owner) => node = owner;

    /// <summary>Destroys a node or component at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    protected void Destroy(EngineObject target, float delaySeconds = 0f) =>
        LiveRuntime.Destroy(target, delaySeconds);

    /// <summary>The runtime of a live component; throws when the component is part of a template.</summary>
    protected Runtime LiveRuntime =>
        Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{node?.Name}' is not in a running scene.");

    public override string ToString() => $"{GetType().Name} on '{node?.Name}'";
}
