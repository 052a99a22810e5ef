/*
 * Attaches components to a node and looks them up by type on the node itself, up through its
 * ancestors or down its subtree. Each way of adding ends in the internal overload, which links
 * component and node before telling the lifecycle. Lookups scan the list in the order of adding,
 * match derived classes and interfaces too, and skip destroyed components.
 */
namespace Flingfolk.Engine.Core;

public sealed partial class Node
{
    /// <summary>Adds a new component; on a live, active node its behaviour wakes and is enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        // Checked before anything changes, so a refused component stays on its current node and
        // this list is untouched.
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached to a node.");
        component.AttachTo(this);
        components.Add(component);
        // Comes last because the wake hook can run inside this call and may look the component up.
        // A detached node has no runtime, so nothing wakes here.
        Runtime?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            // Destroying a whole node marks its components destroyed but leaves them in the list,
            // hence the alive test.
            if (component is T match && component.IsAlive) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && component.IsAlive) return component;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && component.IsAlive) found.Add(match);
        }
        return found;
    }

    /// <summary>The first component of the type on this node or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Active flags are not consulted, so a component on an inactive ancestor can be returned.
        for (var node = this; node is not null; node = node.parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of the type on this node or below, parents before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests only this node's own flag, not its ancestors'. In the recursion, an inactive child
        // cuts off its whole subtree.
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this node and below, parents before children.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeInactive);
        return found;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var component in components)
        {
            if (component is T match && component.IsAlive) into.Add(match);
        }
        // Depth first into the one shared list: with children B and C, everything below B comes
        // before C.
        foreach (var child in children) child.CollectComponents(into, includeInactive);
    }
}
