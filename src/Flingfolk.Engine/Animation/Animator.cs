using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: named triggers and bool flags move it from state to state,
/// and each state's events call methods on the behaviours of this node.
/// </summary>
/// <remarks>
/// Everything happens in the late-frame hook: the current state's time advances and its events fire, then at most one
/// transition is taken. Triggers and flags set during frame hooks and routines therefore act in the same frame; a
/// state entered there starts counting its time on the next frame. An any-state transition into the current state
/// restarts it only when it has a trigger; a transition naming the state explicitly as both ends always restarts it.
/// The state is kept while the animator is disabled. Without a controller nothing plays, but flags and triggers are
/// still stored.
/// </remarks>
public sealed partial class Animator : Behaviour
{
    /// <summary>The states and transitions to play; null plays nothing.</summary>
    public AnimatorController? controller;

    /// <summary>Play on unscaled time, for displays that must move while the game is paused.</summary>
    public bool unscaledTime;

    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    // The controller the current state was taken from, so a controller swapped at run time starts over.
    private AnimatorController? playing;
    private AnimatorState? state;

    // Time since the state was entered, not wrapped by loops; events and the played length are measured on it.
    private double timeInState;
    private bool nothingPlayedYet;

    /// <summary>The name of the current state; empty without a controller or states.</summary>
    public string CurrentState => state?.name ?? "";

    /// <summary>Seconds into the current state: within one loop for a looping state, held at the end of a non-looping one.</summary>
    public float StateTime { get; private set; }

    /// <summary>Raised with the state's name each time a state is entered (also when a state restarts).</summary>
    public event Action<string>? StateEntered;

    /// <summary>Whether the controller has a state of that name (false without a controller).</summary>
    public bool HasState(string name) => controller?.FindState(name) is not null;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Sets a flag that transition conditions test.</summary>
    public void SetBool(string name, bool value) => flags[name] = value;

    /// <summary>The flag's value; false for a flag never set.</summary>
    public bool GetBool(string name) => flags.TryGetValue(name, out var value) && value;

    protected internal override void OnWake() => EnterDefault();

    protected internal override void OnLateFrame()
    {
        if (controller != playing)
        {
            EnterDefault();
            return;
        }
        if (state is null || Runtime is not { } runtime) return;

        Advance(unscaledTime ? runtime.Time.UnscaledDeltaTime : runtime.Time.DeltaTime);
        // An event may have switched the animator off or swapped its controller; what it did stands.
        if (!IsActiveAndEnabled || controller != playing || state is null) return;
        TakeTransition();
    }

    private void EnterDefault()
    {
        playing = controller;
        state = null;
        timeInState = 0;
        StateTime = 0;
        if (controller is null || controller.states.Count == 0) return;

        var first = controller.states[0];
        if (controller.defaultState.Length == 0)
        {
            Enter(first);
            return;
        }
        var named = controller.FindState(controller.defaultState);
        if (named is null) WarnOnce($"the default state '{controller.defaultState}' does not exist; starting in '{first.name}'");
        Enter(named ?? first);
    }

    private void Enter(AnimatorState next)
    {
        state = next;
        timeInState = 0;
        StateTime = 0;
        nothingPlayedYet = true;
        StateEntered?.Invoke(next.name);
    }

    private void Advance(float seconds)
    {
        var current = state!;
        var from = timeInState;
        timeInState += seconds;
        StateTime = current.length <= 0 ? (float)timeInState
            : current.loop ? (float)(timeInState % current.length)
            : (float)Math.Min(timeInState, current.length);
        var includeStart = nothingPlayedYet;
        nothingPlayedYet = false;
        FireEvents(current, from, timeInState, includeStart);
    }

    private bool HasPlayedLength(AnimatorState current) =>
        // The same small allowance as the fixed steps: float frames of 1/60 s sum to a hair under a round length.
        current.length > 0 && timeInState >= current.length - 1e-6;

    private void TakeTransition()
    {
        var current = state!;
        foreach (var transition in controller!.transitions)
        {
            var any = transition.from == AnimatorTransition.AnyState;
            if (!any && transition.from != current.name) continue;
            var hasTrigger = transition.trigger.Length > 0;
            if (hasTrigger && !triggers.Contains(transition.trigger)) continue;
            if (!ConditionsHold(transition.conditions)) continue;
            if (transition.afterTime && !HasPlayedLength(current)) continue;

            var next = controller.FindState(transition.to);
            if (next is null)
            {
                WarnOnce($"a transition from '{transition.from}' leads to the state '{transition.to}', which does not exist");
                continue;
            }
            // Without a trigger an any-state transition would restart its target every frame it holds.
            if (any && next == current && !hasTrigger) continue;

            if (hasTrigger) triggers.Remove(transition.trigger);
            Enter(next);
            return;
        }
    }

    private bool ConditionsHold(List<AnimatorCondition> conditions)
    {
        foreach (var condition in conditions)
        {
            if (GetBool(condition.flag) != condition.value) return false;
        }
        return true;
    }

    private void WarnOnce(string problem)
    {
        if (!warned.Add(problem)) return;
        var where = playing is { AssetName.Length: > 0 } named ? $" (controller '{named.AssetName}')" : "";
        Runtime?.Log.Warning($"{this}{where}: {problem}.");
    }
}
