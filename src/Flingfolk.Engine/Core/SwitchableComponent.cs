namespace Flingfolk.Engine.Core;

/// <summary>
/// A component with an on/off switch. The lifecycle tells the system registered for its kind when it is added,
/// enabled, disabled and removed, but it gets no hooks and no frame calls of its own: data for a system to use
/// (cameras, renderers, colliders, lights). A component with per-frame logic is a <see cref="Behaviour"/>.
/// </summary>
public abstract class SwitchableComponent : Component
{
    private bool enabled = true;

    // Where the lifecycle stands with this component; owned by the lifecycle.
    internal bool woken;
    internal bool enabledCalled;

    /// <summary>Whether the component wants to take part; it does while this is set and its node is active in a running scene.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime?.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a node active in a running scene.</summary>
    public bool IsActiveAndEnabled => enabledCalled;
}
