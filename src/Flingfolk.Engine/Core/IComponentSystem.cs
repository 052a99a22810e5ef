namespace Flingfolk.Engine.Core;

/// <summary>
/// A system told by the lifecycle about the components of one kind (and kinds derived from it) in its runtime, so it
/// can keep its own list of them instead of searching the tree.
/// </summary>
/// <remarks>
/// Calls come in lifecycle order: added once (when the component first becomes active in a running scene, before a
/// behaviour's wake hook), then enabled and disabled in pairs (enabled before a behaviour's enable hook, disabled after
/// its disable hook), then removed once when it is destroyed (after a behaviour's destroyed hook). A component
/// destroyed without ever having been active is never added, so never removed either.
/// </remarks>
public interface IComponentSystem<in T> where T : SwitchableComponent
{
    void OnComponentAdded(T component);

    void OnComponentEnabled(T component);

    void OnComponentDisabled(T component);

    void OnComponentRemoved(T component);
}
