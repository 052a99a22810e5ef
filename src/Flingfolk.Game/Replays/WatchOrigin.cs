namespace Flingfolk.Game.Replays;

/// <summary>Where WATCH was pressed, and so where quitting the playback goes back to.</summary>
public enum WatchOrigin
{
    /// <summary>The game-over screen of the level: quitting runs to the end and leaves its game-over screen up.</summary>
    GameOver,

    /// <summary>The level select: quitting goes back to it.</summary>
    LevelSelect,

    /// <summary>A replay file from the command line: quitting goes to the main menu.</summary>
    Menu,
}
