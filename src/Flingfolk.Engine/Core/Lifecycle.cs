namespace Flingfolk.Engine.Core;

/// <summary>
/// Carries out the lifecycle of behaviours for one runtime: wake, enable, start, frame hooks, disable, destroy.
/// </summary>
/// <remarks>
/// Switchable components that are not behaviours go through the same steps in the same order, so their systems hear
/// of them exactly when they would of a behaviour; they get no hooks and never join the frame or start lists.
/// </remarks>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Behaviour?> active = [];
    private int holes;
    private List<Behaviour> startQueue = [];
    private List<Behaviour> startBuffer = [];
    private readonly List<SwitchableComponent> collectBuffer = [];
    private int iterating;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public int ActiveCount => active.Count - holes;

    /// <summary>Bumped whenever a node joins, leaves or moves in the tree, so orders kept by systems know to sort again.</summary>
    public int TreeVersion { get; private set; }

    public void OnTreeChanged() => TreeVersion++;

    public void OnActivityChanged(Node node, bool wasActive)
    {
        var isActive = node.ActiveInHierarchy;
        if (isActive == wasActive) return;
        if (isActive) Activate(node);
        else Deactivate(node);
    }

    public void OnComponentAdded(Component component)
    {
        if (component is not SwitchableComponent switchable || !component.Node.ActiveInHierarchy) return;
        Wake(switchable);
        if (switchable.Enabled && switchable.Node.ActiveInHierarchy && switchable.IsAlive) Enable(switchable);
    }

    public void OnEnabledChanged(SwitchableComponent component)
    {
        if (!component.IsAlive || !component.Node.ActiveInHierarchy) return;
        if (component.Enabled)
        {
            Wake(component);
            if (component.Enabled && !component.enabledCalled) Enable(component);
        }
        else if (component.enabledCalled)
        {
            Disable(component);
        }
    }

    /// <summary>Wakes and enables several freshly attached trees as one batch (a scene's roots).</summary>
    public void ActivateAll(IReadOnlyList<Node> nodes)
    {
        var list = new List<SwitchableComponent>();
        foreach (var node in nodes)
        {
            if (node.ActiveInHierarchy) CollectActive(node, list);
        }
        WakeThenEnable(list);
    }

    private void Activate(Node node)
    {
        var list = RentList();
        CollectActive(node, list);
        WakeThenEnable(list);
        ReturnList(list);
    }

    // Lists for the components of a tree switched on or off: a hook may switch another tree inside, so each call
    // takes its own, and they are kept for the next (an effect switched on at a game over allocates nothing).
    private readonly Stack<List<SwitchableComponent>> spareLists = new();

    private List<SwitchableComponent> RentList() => spareLists.Count > 0 ? spareLists.Pop() : [];

    private void ReturnList(List<SwitchableComponent> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    private void WakeThenEnable(List<SwitchableComponent> list)
    {
        // Every component of the tree wakes before any is enabled, so enable hooks can rely on what wake set up.
        foreach (var component in list)
        {
            if (component.IsAlive && component.Node.ActiveInHierarchy) Wake(component);
        }
        foreach (var component in list)
        {
            if (component.IsAlive && component.Enabled && !component.enabledCalled && component.Node.ActiveInHierarchy) Enable(component);
        }
    }

    private void Deactivate(Node node)
    {
        var list = RentList();
        CollectAll(node, list);
        foreach (var component in list)
        {
            if (component.enabledCalled) Disable(component);
        }
        ReturnList(list);
    }

    private static void CollectActive(Node node, List<SwitchableComponent> into)
    {
        if (!node.ActiveSelf || !node.IsAlive) return;
        // By index: a foreach over the read-only lists would allocate an enumerator per node.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SwitchableComponent switchable && switchable.IsAlive) into.Add(switchable);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i], into);
    }

    private static void CollectAll(Node node, List<SwitchableComponent> into)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SwitchableComponent switchable && switchable.IsAlive) into.Add(switchable);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectAll(children[i], into);
    }

    private void Wake(SwitchableComponent component)
    {
        if (component.woken) return;
        component.woken = true;
        runtime.ComponentSystems.Added(component);
        if (component is Behaviour behaviour) runtime.Guard(behaviour, static b => b.OnWake());
    }

    private void Enable(SwitchableComponent component)
    {
        component.enabledCalled = true;
        if (component is not Behaviour behaviour)
        {
            runtime.ComponentSystems.Enabled(component);
            return;
        }
        behaviour.registryIndex = active.Count;
        active.Add(behaviour);
        if (!behaviour.started && !behaviour.startQueued)
        {
            behaviour.startQueued = true;
            startQueue.Add(behaviour);
        }
        runtime.ComponentSystems.Enabled(behaviour);
        runtime.Guard(behaviour, static b => b.OnEnabled());
    }

    private void Disable(SwitchableComponent component)
    {
        component.enabledCalled = false;
        if (component is not Behaviour behaviour)
        {
            runtime.ComponentSystems.Disabled(component);
            return;
        }
        if (behaviour.registryIndex >= 0)
        {
            active[behaviour.registryIndex] = null;
            behaviour.registryIndex = -1;
            holes++;
        }
        runtime.Routines.StopAll(behaviour);
        runtime.Guard(behaviour, static b => b.OnDisabled());
        runtime.ComponentSystems.Disabled(behaviour);
    }

    /// <summary>Runs the start hook of every behaviour enabled since the last call.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            (startQueue, startBuffer) = (startBuffer, startQueue);
            foreach (var behaviour in startBuffer)
            {
                behaviour.startQueued = false;
                if (behaviour.started || !behaviour.enabledCalled || !behaviour.IsAlive) continue;
                // Something already on its way out (a duplicate that destroyed itself when it woke) never starts,
                // and so never runs a frame either.
                if (IsBeingDestroyed(behaviour)) continue;
                behaviour.started = true;
                runtime.Guard(behaviour, static b => b.OnStart());
            }
            startBuffer.Clear();
        }
    }

    private static bool IsBeingDestroyed(Behaviour behaviour)
    {
        if (behaviour.destructionQueued) return true;
        for (var node = behaviour.Node; node is not null; node = node.Parent)
        {
            if (node.destructionQueued) return true;
        }
        return false;
    }

    public void CallFixedStep() => CallEach(static b => b.OnFixedStep());

    public void CallFrame() => CallEach(static b => b.OnFrame());

    public void CallLateFrame() => CallEach(static b => b.OnLateFrame());

    /// <summary>Calls a hook on every active behaviour, in the order they were enabled.</summary>
    public void Broadcast(Action<Behaviour> hook)
    {
        CompactIfIdle();
        // A list of its own each time, since a handler may broadcast in turn (quitting from a pause handler).
        var listeners = new List<Behaviour>(active.Count);
        foreach (var behaviour in active)
        {
            if (behaviour is not null) listeners.Add(behaviour);
        }
        foreach (var behaviour in listeners)
        {
            if (behaviour.enabledCalled) runtime.Guard(behaviour, hook);
        }
    }

    private void CallEach(Action<Behaviour> hook)
    {
        CompactIfIdle();
        iterating++;
        try
        {
            // Behaviours enabled during this pass are appended past the count and first run next frame. One enabled
            // after the frame hooks (by a routine, say) waits for its start next frame before it gets any hook.
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = active[i];
                if (behaviour is null || !behaviour.enabledCalled || !behaviour.started) continue;
                runtime.Guard(behaviour, hook);
            }
        }
        finally
        {
            iterating--;
        }
    }

    private void CompactIfIdle()
    {
        if (iterating > 0 || holes == 0) return;
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var behaviour = active[read];
            if (behaviour is null) continue;
            behaviour.registryIndex = write;
            active[write++] = behaviour;
        }
        active.RemoveRange(write, active.Count - write);
        holes = 0;
    }

    /// <summary>Destroys a node and everything below it, or one component, now.</summary>
    public void DestroyNow(EngineObject target)
    {
        if (!target.IsAlive) return;
        switch (target)
        {
            case Node node:
                DestroyNode(node);
                break;
            case Component component:
                DestroyComponent(component);
                break;
        }
    }

    private void DestroyNode(Node node)
    {
        collectBuffer.Clear();
        CollectAll(node, collectBuffer);
        var components = collectBuffer.ToArray();
        foreach (var component in components)
        {
            if (component.enabledCalled) Disable(component);
        }
        foreach (var component in components)
        {
            if (!component.woken) continue;
            if (component is Behaviour behaviour) runtime.Guard(behaviour, static b => b.OnDestroyed());
            runtime.ComponentSystems.Removed(component);
        }
        node.DetachFromTree();
        MarkTreeDestroyed(node);
        runtime.NotifyDestroyed(node);
    }

    private static void MarkTreeDestroyed(Node node)
    {
        foreach (var component in node.Components) component.MarkDestroyed();
        foreach (var child in node.Children) MarkTreeDestroyed(child);
        node.MarkDestroyed();
    }

    private void DestroyComponent(Component component)
    {
        if (component is SwitchableComponent switchable)
        {
            if (switchable.enabledCalled) Disable(switchable);
            if (switchable.woken)
            {
                if (switchable is Behaviour behaviour) runtime.Guard(behaviour, static b => b.OnDestroyed());
                runtime.ComponentSystems.Removed(switchable);
            }
        }
        component.MarkDestroyed();
        if (component.IsAttached) component.Node.RemoveComponentInternal(component);
        runtime.NotifyDestroyed(component);
    }
}
