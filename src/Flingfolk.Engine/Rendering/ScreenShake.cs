using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// A jolt of the view when it starts playing (on enable by default): the picture is drawn from an eye moved a little
/// across the view, the move dying away over <see cref="duration"/>. The camera's node never moves, so whatever reads
/// the camera (the flow, the framing, tests) sees it where the level put it; only the drawing is shaken.
/// </summary>
/// <remarks>
/// The offset is a fixed sum of waves of the time since the jolt, counted in unscaled frame time: the same frames give
/// the same shake, slow motion does not stretch it, and no random numbers are drawn.
/// </remarks>
public sealed class ScreenShake : Behaviour
{
    public bool playOnEnable = true;

    /// <summary>Largest move of the eye at the jolt, world units across the view.</summary>
    [Limit(0, 10)]
    public float amplitude = 0.25f;

    /// <summary>Seconds until the shake has died away.</summary>
    [Limit(0.01, 10)]
    public float duration = 0.45f;

    /// <summary>Shakes per second.</summary>
    [Limit(0.1, 100)]
    public float frequency = 18f;

    private float age = float.PositiveInfinity;

    /// <summary>Whether the shake is still moving the view.</summary>
    public bool IsShaking => age < duration;

    /// <summary>How far the eye is moved now, along the camera's right (X) and up (Y) axes, in world units.</summary>
    public Vector2 Offset
    {
        get
        {
            // A player who asked for reduced motion sees the view still; the shake keeps its clock all the same.
            if (!IsShaking || Runtime is { Screen.ReducedMotion: true }) return Vector2.Zero;
            // Strong at once, then easing out to nothing.
            var fade = 1f - age / duration;
            var strength = amplitude * fade * fade;
            var phase = MathF.Tau * frequency * age;
            var x = 0.7f * MathF.Sin(phase) + 0.3f * MathF.Sin(2.3f * phase + 1.1f);
            var y = 0.7f * MathF.Sin(1.31f * phase + 0.7f) + 0.3f * MathF.Sin(2.9f * phase + 2.3f);
            return new Vector2(x, y) * strength;
        }
    }

    /// <summary>Starts the shake from its strongest.</summary>
    public void Play() => age = 0f;

    /// <summary>Stops the shake at once.</summary>
    public void Stop() => age = float.PositiveInfinity;

    /// <summary>Moves the shake on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (seconds > 0 && IsShaking) age += seconds;
    }

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnFrame() => Advance(LiveRuntime.Time.UnscaledDeltaTime);

    protected internal override void OnDisabled() => Stop();
}
