namespace Flingfolk.Game.Editing;

/// <summary>Runs the checker's sweep of a level being edited, off the frame, so the editor keeps its frame rate.</summary>
public interface ILevelSweep
{
    /// <summary>
    /// Starts sweeping the level as it stands in <paramref name="levelJson"/> (the text the editor would save as
    /// <paramref name="levelAsset"/>, e.g. "Levels/Meadow/Meadow01"); returns at once.
    /// </summary>
    LevelSweepJob Start(string levelAsset, string levelJson);
}
