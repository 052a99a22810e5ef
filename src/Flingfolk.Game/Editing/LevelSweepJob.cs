namespace Flingfolk.Game.Editing;

/// <summary>A sweep under way. Read it from the frame; it is written by worker threads.</summary>
public abstract class LevelSweepJob
{
    /// <summary>From 0 to 1.</summary>
    public abstract float Progress { get; }

    /// <summary>The outcome, or null while the sweep runs.</summary>
    public abstract LevelSweepOutcome? Outcome { get; }

    /// <summary>Stops the sweep; its outcome stays null.</summary>
    public abstract void Cancel();
}
