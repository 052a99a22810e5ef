namespace Flingfolk.Game.Settings;

/// <summary>What a player may put on a key of their choice.</summary>
public enum ControlAction
{
    Tap,
    Retry,
    Pause,
    Screenshot,
}
