using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// What there is to draw, by kind, shared by every renderer: one <see cref="DrawableSet{T}"/> per registered kind,
/// holding the enabled drawables on active nodes in tree order. The set is open: whoever draws a kind registers it
/// (the engine its own in <see cref="EngineDrawables.Register"/>, a renderer's pass the kinds it draws), and a new
/// kind needs no edit here.
/// </summary>
public sealed class DrawingRegistry
{
    private readonly ComponentRegistry registry;
    private readonly Lifecycle lifecycle;
    private readonly Dictionary<Type, object> sets = [];

    internal DrawingRegistry(ComponentRegistry registry, Lifecycle lifecycle)
    {
        this.registry = registry;
        this.lifecycle = lifecycle;
    }

    /// <summary>
    /// Hooks up the drawable kind <typeparamref name="T"/> (and kinds derived from it): from now on its enabled
    /// components on active nodes are kept in tree order. A kind registered again gets the same set, so every pass
    /// that draws a kind may register it.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// A component of the kind already exists: a set made now would never hear of it, so register while the runtime
    /// is being set up (a renderer does it in <see cref="IRenderer.Attach"/>).
    /// </exception>
    public DrawableSet<T> Register<T>() where T : SwitchableComponent
    {
        if (sets.TryGetValue(typeof(T), out var known)) return (DrawableSet<T>)known;
        if (registry.HasSeen(typeof(T)))
        {
            throw new InvalidOperationException(
                $"The drawable kind {typeof(T).Name} is registered after one of its components was added; register it before any exists.");
        }
        var set = new DrawableSet<T>(lifecycle);
        registry.Register(set);
        sets.Add(typeof(T), set);
        return set;
    }

    /// <summary>The set of a registered drawable kind.</summary>
    /// <exception cref="InvalidOperationException">Nobody registered the kind, so nothing of it is kept.</exception>
    public DrawableSet<T> Set<T>() where T : SwitchableComponent =>
        sets.TryGetValue(typeof(T), out var set)
            ? (DrawableSet<T>)set
            : throw new InvalidOperationException($"{typeof(T).Name} is not a registered drawable kind; register it with Register<{typeof(T).Name}>() first.");
}
