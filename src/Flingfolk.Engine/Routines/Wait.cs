namespace Flingfolk.Engine.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits for the next frame; the factories below give the others.
/// A routine may also yield another <see cref="Routine"/> or an <see cref="System.Collections.IEnumerator"/> to wait for it.
/// </summary>
public static class Wait
{
    /// <summary>Resume on the first frame at least this many seconds of game time later.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Resume on the first frame at least this many seconds of unscaled time later.</summary>
    public static WaitSeconds UnscaledSeconds(float seconds) => new(seconds, scaled: false);

    /// <summary>Resume at the end of this frame, after the late-frame hooks and the tweens.</summary>
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;

    /// <summary>Resume on the first frame in which the condition holds (tested once per frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
