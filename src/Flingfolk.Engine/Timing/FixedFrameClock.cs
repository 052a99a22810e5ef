namespace Flingfolk.Engine.Timing;

/// <summary>A frame clock that advances by the same amount every frame, for deterministic runs.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(float secondsPerFrame = 1f / 60f)
    {
        if (!(secondsPerFrame > 0)) throw new ArgumentOutOfRangeException(nameof(secondsPerFrame));
        SecondsPerFrame = secondsPerFrame;
    }

    public float SecondsPerFrame { get; set; }

    public float NextFrameSeconds() => SecondsPerFrame;
}
