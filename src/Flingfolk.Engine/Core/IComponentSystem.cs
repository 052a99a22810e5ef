namespace Flingfolk.Engine.Core;

/// <summary>
/// A system told by the lifecycle about the behaviours of one kind (and kinds derived from it) in its runtime, so it
/// can keep its own list of them instead of searching the tree.
/// </summary>
/// <remarks>
/// Calls come in lifecycle order: added once (when the behaviour first becomes active in a running scene, before its
/// wake hook), then enabled and disabled in pairs (enabled before the behaviour's enable hook, disabled after its
/// disable hook), then removed once when it is destroyed (after its destroyed hook). A behaviour destroyed without
/// ever having been active is never added, so never removed either.
/// </remarks>
public interface IComponentSystem<in T> where T : Behaviour
{
    void OnComponentAdded(T component);

    void OnComponentEnabled(T component);

    void OnComponentDisabled(T component);

    void OnComponentRemoved(T component);
}
