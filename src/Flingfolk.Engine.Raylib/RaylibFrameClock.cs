using Flingfolk.Engine.Timing;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>The window's frame clock: the real time raylib measured for the previous frame.</summary>
public sealed class RaylibFrameClock : IFrameClock
{
    private const float FirstFrameSeconds = 1f / 60f;

    /// <summary>The longest a frame may count for, so a stall (a dragged window, a breakpoint) is not one huge step.</summary>
    public float MaxFrameSeconds { get; init; } = 0.1f;

    /// <summary>The previous frame's real length as raylib measured it, before any limit; zero before the first frame.</summary>
    public static float MeasuredSeconds => RL.GetFrameTime();

    public float NextFrameSeconds()
    {
        var seconds = RL.GetFrameTime();
        // Before the first frame has been presented raylib reports zero.
        if (!(seconds > 0f)) return FirstFrameSeconds;
        return MathF.Min(seconds, MaxFrameSeconds);
    }
}
