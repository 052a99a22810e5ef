namespace Flingfolk.Engine.Timing;

/// <summary>Tells how much real time the frame about to run stands for.</summary>
public interface IFrameClock
{
    /// <summary>Seconds of real time since the previous frame.</summary>
    float NextFrameSeconds();
}
