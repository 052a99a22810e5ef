namespace Flingfolk.Engine.Core;

/// <summary>
/// Which systems hear about which kinds of switchable component. Resolved once per concrete type, so telling the systems about a
/// component costs a dictionary lookup and a few calls, never a search.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly List<ComponentListener> listeners = [];
    private readonly Dictionary<Type, ComponentListener[]> byType = [];
    // Every concrete kind announced so far, kept through re-registrations (which clear the lookup above).
    private readonly HashSet<Type> seen = [];

    /// <summary>Tells <paramref name="system"/> about every component of kind <typeparamref name="T"/> from now on.</summary>
    public void Register<T>(IComponentSystem<T> system) where T : SwitchableComponent
    {
        ArgumentNullException.ThrowIfNull(system);
        listeners.Add(new ComponentListener<T>(system));
        byType.Clear();
    }

    /// <summary>Whether a component of kind <paramref name="kind"/>, or of a kind derived from it, has been announced.</summary>
    internal bool HasSeen(Type kind)
    {
        foreach (var type in seen)
        {
            if (kind.IsAssignableFrom(type)) return true;
        }
        return false;
    }

    internal void Added(SwitchableComponent component)
    {
        foreach (var listener in For(component)) listener.Added(component);
    }

    internal void Enabled(SwitchableComponent component)
    {
        foreach (var listener in For(component)) listener.Enabled(component);
    }

    internal void Disabled(SwitchableComponent component)
    {
        foreach (var listener in For(component)) listener.Disabled(component);
    }

    internal void Removed(SwitchableComponent component)
    {
        foreach (var listener in For(component)) listener.Removed(component);
    }

    private ComponentListener[] For(SwitchableComponent component)
    {
        var type = component.GetType();
        if (byType.TryGetValue(type, out var found)) return found;
        seen.Add(type);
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
