namespace Flingfolk.Engine.Timing;

/// <summary>The runtime's clocks: game time follows the time scale, unscaled time does not.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Duration of this frame in game time, seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of this frame in real time, seconds, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the runtime began, seconds.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>A long stall (a dragged window, a breakpoint) counts as at most this much time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>How fast game time runs against real time; 0 stops it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            timeScale = value;
        }
    }

    /// <summary>Length of one physics step in game time, seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive, finite number of seconds.");
            fixedDeltaTime = value;
        }
    }

    /// <param name="realSeconds">The frame's length in real time.</param>
    /// <param name="held">Game time stands still this frame (a staged load coming in), as at a time scale of 0.</param>
    internal void BeginFrame(float realSeconds, bool held = false)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        DeltaTime = held ? 0f : UnscaledDeltaTime * timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
    }
}
