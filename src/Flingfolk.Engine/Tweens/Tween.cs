using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tweens;

/// <summary>
/// A value moving to a goal over a duration. The start value is taken on the tween's first update, so a tween
/// started beside another picks up from wherever that one has got to.
/// </summary>
public abstract class Tween
{
    private Action? completed;

    protected Tween(float duration, EngineObject? target)
    {
        Duration = Math.Max(0f, duration);
        Target = target;
    }

    public float Duration { get; }

    // Summed in double like the game clock: sixty float frames of 1/60 s add up to just under 1 in float.
    private double elapsed;

    public float Elapsed => (float)elapsed;

    public Ease Ease { get; private set; } = TweenRunner.DefaultEase;

    /// <summary>Runs on unscaled time rather than game time.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The object the tween moves; its destruction ends the tween without completing it.</summary>
    public EngineObject? Target { get; }

    public bool IsFinished { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Called once when the tween reaches its goal.</summary>
    public Tween OnComplete(Action callback)
    {
        completed += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion callback does not run.</summary>
    public void Kill() => IsFinished = true;

    internal bool Started;

    internal void Advance(float seconds)
    {
        if (IsFinished) return;
        if (!Started)
        {
            Started = true;
            Begin();
        }
        elapsed += seconds;
        var progress = Duration <= 0 || elapsed >= Duration ? 1f : (float)(elapsed / Duration);
        Apply(EaseCurves.Evaluate(Ease, progress));
        if (progress >= 1f)
        {
            IsFinished = true;
            completed?.Invoke();
        }
    }

    /// <summary>Captures the start value.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for the eased share <paramref name="eased"/> of the way (1 is the goal).</summary>
    protected abstract void Apply(float eased);
}
