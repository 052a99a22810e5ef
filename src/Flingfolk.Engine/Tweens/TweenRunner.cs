using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tweens;

/// <summary>Advances the running tweens once per frame, after the late-frame hooks.</summary>
public sealed class TweenRunner : ILateFrameSystem
{
    /// <summary>The curve used when a tween names none: fast at first, gentle at the end.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly Runtime runtime;
    private readonly List<Tween> tweens = [];
    private int iterating;

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => tweens.Count;

    public T Start<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Moves a node's world position to <paramref name="goal"/>.</summary>
    public Tween MoveWorldPosition(Node node, Vector3 goal, float duration) =>
        Start(new ValueTween<Vector3>(() => node.WorldPosition, v => node.WorldPosition = v, goal, duration, Vector3.Lerp, node));

    /// <summary>Turns a node's world rotation to <paramref name="goal"/>.</summary>
    public Tween RotateWorld(Node node, Quaternion goal, float duration) =>
        Start(new ValueTween<Quaternion>(() => node.WorldRotation, q => node.WorldRotation = q, goal, duration, Quaternion.Slerp, node));

    /// <summary>Moves a node's local rotation to <paramref name="goal"/>.</summary>
    public Tween RotateLocal(Node node, Quaternion goal, float duration) =>
        Start(new ValueTween<Quaternion>(() => node.LocalRotation, q => node.LocalRotation = q, goal, duration, Quaternion.Slerp, node));

    public Tween To(Func<float> getter, Action<float> setter, float goal, float duration, EngineObject? target = null) =>
        Start(new ValueTween<float>(getter, setter, goal, duration, static (a, b, t) => a + (b - a) * t, target));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 goal, float duration, EngineObject? target = null) =>
        Start(new ValueTween<Vector3>(getter, setter, goal, duration, Vector3.Lerp, target));

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public void KillTweensOf(EngineObject target)
    {
        foreach (var tween in tweens)
        {
            if (tween.Target == target) tween.Kill();
        }
    }

    internal void OnDestroyed(EngineObject target)
    {
        if (tweens.Count > 0) KillTweensOf(target);
    }

    void ILateFrameSystem.RunLateFrame() => Update();

    internal void Update()
    {
        iterating++;
        try
        {
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = tweens[i];
                if (tween.IsFinished) continue;
                if (tween.Target is not null && !tween.Target.IsAlive)
                {
                    tween.Kill();
                    continue;
                }
                tween.Advance(tween.IsUnscaled ? runtime.Time.UnscaledDeltaTime : runtime.Time.DeltaTime);
            }
        }
        finally
        {
            iterating--;
        }
        if (iterating == 0) tweens.RemoveAll(static t => t.IsFinished);
    }
}
