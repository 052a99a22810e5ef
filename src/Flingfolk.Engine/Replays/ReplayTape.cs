namespace Flingfolk.Engine.Replays;

/// <summary>
/// What decides a recorded stretch of frames: the physics time left over when it began, the real seconds of every
/// frame, every random number drawn and the marks the game set (a tap: which frame, and a value of its own).
/// Immutable once made; the arrays are the tape's own copies.
/// </summary>
public sealed class ReplayTape
{
    public ReplayTape(double startBacklog, float[] frameSeconds, long[] draws, int[] markFrames, float[] markValues)
    {
        ArgumentNullException.ThrowIfNull(frameSeconds);
        ArgumentNullException.ThrowIfNull(draws);
        ArgumentNullException.ThrowIfNull(markFrames);
        ArgumentNullException.ThrowIfNull(markValues);
        if (markFrames.Length != markValues.Length) throw new ArgumentException("Every mark needs a frame and a value.", nameof(markValues));
        StartBacklog = startBacklog;
        FrameSeconds = frameSeconds;
        Draws = draws;
        MarkFrames = markFrames;
        MarkValues = markValues;
    }

    /// <summary>Game time gathered towards the next physics step when the tape began, seconds.</summary>
    public double StartBacklog { get; }

    /// <summary>The real seconds the frame clock gave each frame, in order.</summary>
    public IReadOnlyList<float> FrameSeconds { get; }

    /// <summary>Every number the game's random source gave, in order (a double as its bits).</summary>
    public IReadOnlyList<long> Draws { get; }

    /// <summary>The tape frame (from 0) of each mark, never decreasing.</summary>
    public IReadOnlyList<int> MarkFrames { get; }

    public IReadOnlyList<float> MarkValues { get; }

    public int FrameCount => FrameSeconds.Count;
}
