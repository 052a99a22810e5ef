using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Core;

/// <summary>Writes every lifecycle hook it receives to a shared log as "label:hook", and can act inside a hook.</summary>
internal class Probe : Behaviour
{
    public HookLog? log;
    public string label = "";

    /// <summary>Runs after each hook is recorded, with the hook's name; for tests that act mid-frame.</summary>
    public Action<Probe, string>? onHook;

    public string Label => label.Length > 0 ? label : Node.Name;

    public static Probe Attach(Node node, HookLog? log, string label = "")
    {
        // Filled in before attaching, so a live node's wake and enable are recorded too.
        var probe = new Probe { log = log, label = label };
        node.AddComponent(probe);
        return probe;
    }

    // The engine lets this assembly see its internals, so overrides keep "protected internal".
    protected internal override void OnWake() => Record("wake");

    protected internal override void OnEnabled() => Record("enabled");

    protected internal override void OnStart() => Record("start");

    protected internal override void OnFrame() => Record("frame");

    protected internal override void OnLateFrame() => Record("late");

    protected internal override void OnDisabled() => Record("disabled");

    protected internal override void OnDestroyed() => Record("destroyed");

    protected internal override void OnApplicationPaused(bool paused) => Record(paused ? "paused" : "resumed");

    protected internal override void OnApplicationQuitting() => Record("quitting");

    private void Record(string hook)
    {
        log?.Add($"{Label}:{hook}");
        onHook?.Invoke(this, hook);
    }
}
