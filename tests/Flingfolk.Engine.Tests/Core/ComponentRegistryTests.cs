/*
 * Checks that a system registered for a component type hears of added, enabled, disabled and
 * removed components at the right points around the components' own hooks. Probes and the nested
 * systems write to one shared log, where a plus sign marks a system's entry, so a single list
 * shows the interleaving. Each test changes nodes or scenes, then calls Take to compare and clear
 * what was heard. Since xUnit builds a new instance of the class per test, the runtime, the log
 * and the registered system start fresh.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Tests.Core;

public sealed class ComponentRegistryTests : IDisposable
{
    private readonly EngineHost engine = new();
    private readonly HookLog log = new();
    private readonly ProbeSystem system;

    public ComponentRegistryTests()
    {
        system = new ProbeSystem(log);
        // Registered before a test creates its first node, so the probe's very first attachment is
        // heard.
        Runtime.ComponentSystems.Register(system);
    }

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    /// <summary>Writes what it hears next to the probes' own hooks, so the interleaving can be checked.</summary>
    private sealed class ProbeSystem(HookLog log) : IComponentSystem<Probe>
    {
        public void OnComponentAdded(Probe component) => log.Add($"{component.Label}:+added");
        public void OnComponentEnabled(Probe component) => log.Add($"{component.Label}:+enabled");
        public void OnComponentDisabled(Probe component) => log.Add($"{component.Label}:+disabled");
        public void OnComponentRemoved(Probe component) => log.Add($"{component.Label}:+removed");
    }

    /// <summary>Derived kinds are heard by a system registered for their base.</summary>
    private sealed class DerivedProbe : Probe;

    [Fact]
    public void A_system_hears_add_enable_disable_and_remove_around_the_behaviours_own_hooks()
    {
        var node = Runtime.CreateNode("A");
        var probe = Probe.Attach(node, log);
        // On the way up the system hears each step before the behaviour's own hook. On the way
        // down, as asserted below, the behaviour's hook comes first.
        Assert.Equal(["A:+added", "A:wake", "A:+enabled", "A:enabled"], log.Take());

        probe.Enabled = false;
        probe.Enabled = true;
        Assert.Equal(["A:disabled", "A:+disabled", "A:+enabled", "A:enabled"], log.Take());

        Runtime.DestroyNow(probe);
        Assert.Equal(["A:disabled", "A:+disabled", "A:destroyed", "A:+removed"], log.Take());
    }

    [Fact]
    public void Deactivating_reparenting_and_destroying_a_subtree_reach_every_behaviour_below_it()
    {
        var parent = Runtime.CreateNode("Parent");
        var child = parent.AddChild("Child");
        // Probe.Attach would build a plain Probe, so the derived kind is added directly. Its label
        // is empty, so entries fall back to the node name "Child".
        child.AddComponent(new DerivedProbe { log = log });
        var elsewhere = Runtime.CreateNode("Off");
        elsewhere.SetActive(false);
        // Drops the entries from attaching, leaving the lists below with only the effect of each
        // step.
        log.Take();

        parent.SetActive(false);
        Assert.Equal(["Child:disabled", "Child:+disabled"], log.Take());
        parent.SetActive(true);
        Assert.Equal(["Child:+enabled", "Child:enabled"], log.Take());

        // Under an inactive node the behaviour is off, back under an active one it is on again.
        child.SetParent(elsewhere);
        Assert.Equal(["Child:disabled", "Child:+disabled"], log.Take());
        child.SetParent(parent);
        Assert.Equal(["Child:+enabled", "Child:enabled"], log.Take());

        Runtime.DestroyNow(parent);
        Assert.Equal(["Child:disabled", "Child:+disabled", "Child:destroyed", "Child:+removed"], log.Take());
    }

    [Fact]
    public void A_behaviour_never_active_is_never_added_and_a_scene_load_swaps_the_old_scene_for_the_new()
    {
        var off = Runtime.CreateNode("Off");
        off.SetActive(false);
        Probe.Attach(off, log);
        Runtime.DestroyNow(off);
        // The probe never woke, so its destruction is silent too: no destroyed hook and no removal
        // reaches the log.
        Assert.Empty(log.Take());

        Runtime.Scenes.SetScenes(
            Template.Build("First", scene => Probe.Attach(scene.AddChild("Old"), log)),
            Template.Build("Second", scene => Probe.Attach(scene.AddChild("New"), log)));
        Runtime.Scenes.LoadScene(0);
        log.Take();
        Runtime.Scenes.LoadScene(1);
        // Keeps the system's entries and drops the probes' own hooks. The order shows the old
        // scene being taken down before the new one is added.
        var heard = log.Take().Where(e => e.Contains(":+")).ToArray();
        Assert.Equal(["Old:+disabled", "Old:+removed", "New:+added", "New:+enabled"], heard);
    }

    /// <summary>A switchable kind that is data only: it has no hooks, so only its system hears of it.</summary>
    private sealed class Marker : SwitchableComponent
    {
        public string Label => Node.Name;
    }

    /// <summary>
    /// Uses the same wording as ProbeSystem, so when a marker and a probe share a node their
    /// entries differ only by position in the log.
    /// </summary>
    private sealed class MarkerSystem(HookLog log) : IComponentSystem<Marker>
    {
        public void OnComponentAdded(Marker component) => log.Add($"{component.Label}:+added");
        public void OnComponentEnabled(Marker component) => log.Add($"{component.Label}:+enabled");
        public void OnComponentDisabled(Marker component) => log.Add($"{component.Label}:+disabled");
        public void OnComponentRemoved(Marker component) => log.Add($"{component.Label}:+removed");
    }

    [Fact]
    public void A_data_only_component_reaches_its_system_in_step_with_the_behaviours_beside_it_but_never_runs_a_frame()
    {
        Runtime.ComponentSystems.Register(new MarkerSystem(log));
        // A baseline, so the later checks measure the change rather than an absolute count.
        var activeBefore = Runtime.ActiveBehaviourCount;
        var node = Runtime.CreateNode("N");
        // Switched off while both components are attached, so they wake together in one pass
        // instead of one by one.
        node.SetActive(false);
        var marker = node.AddComponent<Marker>();
        node.AddComponent(new Probe { log = log });
        node.SetActive(true);
        // Every component of the tree wakes before any is enabled, markers and behaviours alike, in component order.
        Assert.Equal(["N:+added", "N:+added", "N:wake", "N:+enabled", "N:+enabled", "N:enabled"], log.Take());
        Assert.True(marker.IsActiveAndEnabled);
        // Only the probe adds to the count. The marker is active and enabled but is not a
        // behaviour, so it gets no frame.
        Assert.Equal(activeBefore + 1, Runtime.ActiveBehaviourCount);

        engine.Host.RunFrames(2);
        log.Take();
        marker.Enabled = false;
        Assert.False(marker.IsActiveAndEnabled);
        marker.Enabled = true;
        Assert.Equal(["N:+disabled", "N:+enabled"], log.Take());

        Runtime.DestroyNow(node);
        // The marker was added first and leads each pass: both components are disabled before
        // either is removed. Only the probe adds entries without a plus sign, as the marker has no
        // hooks.
        Assert.Equal(["N:+disabled", "N:disabled", "N:+disabled", "N:+removed", "N:destroyed", "N:+removed"], log.Take());
        Assert.Equal(activeBefore, Runtime.ActiveBehaviourCount);
    }
}
