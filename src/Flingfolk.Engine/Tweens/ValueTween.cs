using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tweens;

/// <summary>A tween of any value through a getter and a setter, with an interpolation for its type.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;
    private T start = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T goal, float duration, Func<T, T, float, T> interpolate, EngineObject? target = null)
        : base(duration, target)
    {
        this.getter = getter;
        this.setter = setter;
        this.interpolate = interpolate;
        Goal = goal;
    }

    public T Goal { get; }

    protected override void Begin() => start = getter();

    protected override void Apply(float eased) => setter(eased >= 1f ? Goal : interpolate(start, Goal, eased));
}
