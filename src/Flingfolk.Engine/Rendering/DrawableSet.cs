using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// The enabled behaviours of one drawable kind on active nodes, in tree order. Kept up to date by the lifecycle;
/// sorted again only when a member joined or the tree changed, so a steady frame reads it as it stands.
/// </summary>
public sealed class DrawableSet<T> : IComponentSystem<T> where T : SwitchableComponent
{
    private static readonly Comparison<T> InTreeOrder = static (a, b) => TreeOrder.Compare(a, b);

    private readonly Lifecycle lifecycle;
    private readonly List<T> items = [];
    private bool joined;
    private int sortedAtVersion;

    internal DrawableSet(Lifecycle lifecycle) => this.lifecycle = lifecycle;

    /// <summary>The members in the order a walk of the tree would meet them.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            if (joined || sortedAtVersion != lifecycle.TreeVersion)
            {
                if (items.Count > 1) items.Sort(InTreeOrder);
                joined = false;
                sortedAtVersion = lifecycle.TreeVersion;
            }
            return items;
        }
    }

    void IComponentSystem<T>.OnComponentAdded(T component) { }

    void IComponentSystem<T>.OnComponentEnabled(T component)
    {
        items.Add(component);
        joined = true;
    }

    // Removing keeps the others in order, so no sort is needed after it.
    void IComponentSystem<T>.OnComponentDisabled(T component) => items.Remove(component);

    void IComponentSystem<T>.OnComponentRemoved(T component) { }
}
