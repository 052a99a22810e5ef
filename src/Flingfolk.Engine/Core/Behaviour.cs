using System.Collections;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Routines;

namespace Flingfolk.Engine.Core;

/// <summary>
/// A component with a lifecycle. The hooks run in this order: wake (once, when the node first becomes active in a
/// running scene), enabled, start (once, before the first frame in which the behaviour is enabled), then fixed step
/// (before each physics step of the frame), physics notifications after each step, and every frame frame and late
/// frame; disabled, destroyed last.
/// </summary>
/// <remarks>
/// Disabling a behaviour, or deactivating its node, stops its routines. Hooks run on the main thread only.
/// </remarks>
public abstract class Behaviour : SwitchableComponent
{
    internal bool started;
    internal bool startQueued;
    internal int registryIndex = -1;

    /// <summary>A fault of this behaviour has been logged; later ones are only counted.</summary>
    internal bool faultLogged;

    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    /// <summary>
    /// Runs before each physics step, with <see cref="Timing.GameTime.FixedDeltaTime"/> as its length. Whatever the physics
    /// must meet in the same place at any frame rate (a spinner's angle, a walker's position) moves here, not in
    /// <see cref="OnFrame"/>: frames fall between steps differently at 30, 60 or 144 frames a second.
    /// </summary>
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnContactBegan(Contact contact) { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerLeft(Collider other) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>The application was sent to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPaused(bool paused) { }

    /// <summary>The application is about to end (window closed, program asked to quit).</summary>
    protected internal virtual void OnApplicationQuitting() { }

    /// <summary>Starts a routine owned by this behaviour; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!Enabled || !Node.ActiveInHierarchy || !IsAlive)
            throw new InvalidOperationException($"Cannot start a routine on {this}: it is not enabled on an active node.");
        return LiveRuntime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        if (routine.Owner != this) throw new InvalidOperationException($"{this} does not own that routine.");
        routine.Stop();
    }

    public void StopAllRoutines() => Runtime?.Routines.StopAll(this);
}
