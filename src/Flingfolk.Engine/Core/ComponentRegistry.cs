namespace Flingfolk.Engine.Core;

/// <summary>
/// Which systems hear about which kinds of behaviour. Resolved once per concrete type, so telling the systems about a
/// component costs a dictionary lookup and a few calls, never a search.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly List<ComponentListener> listeners = [];
    private readonly Dictionary<Type, ComponentListener[]> byType = [];

    /// <summary>Tells <paramref name="system"/> about every behaviour of kind <typeparamref name="T"/> from now on.</summary>
    public void Register<T>(IComponentSystem<T> system) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(system);
        listeners.Add(new ComponentListener<T>(system));
        byType.Clear();
    }

    internal void Added(Behaviour behaviour)
    {
        foreach (var listener in For(behaviour)) listener.Added(behaviour);
    }

    internal void Enabled(Behaviour behaviour)
    {
        foreach (var listener in For(behaviour)) listener.Enabled(behaviour);
    }

    internal void Disabled(Behaviour behaviour)
    {
        foreach (var listener in For(behaviour)) listener.Disabled(behaviour);
    }

    internal void Removed(Behaviour behaviour)
    {
        foreach (var listener in For(behaviour)) listener.Removed(behaviour);
    }

    private ComponentListener[] For(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        if (byType.TryGetValue(type, out var found)) return found;
        var matching = new List<ComponentListener>();
        foreach (var listener in listeners)
        {
            if (listener.Kind.IsAssignableFrom(type)) matching.Add(listener);
        }
        found = [.. matching];
        byType[type] = found;
        return found;
    }
}
