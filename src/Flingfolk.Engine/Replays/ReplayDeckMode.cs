namespace Flingfolk.Engine.Replays;

public enum ReplayDeckMode
{
    /// <summary>The frame clock and the random source pass through untouched.</summary>
    Idle,

    /// <summary>Frames, draws and marks are written to the tape as they happen.</summary>
    Recording,

    /// <summary>Frames and draws come from a tape.</summary>
    Playing,
}
