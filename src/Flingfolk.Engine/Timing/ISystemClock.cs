namespace Flingfolk.Engine.Timing;

/// <summary>
/// The calendar time of the player's machine, for timestamps in logs and save file names.
/// Game logic runs on game time instead; this exists so the wall clock can be replaced in tests.
/// </summary>
public interface ISystemClock
{
    /// <summary>The current local date and time.</summary>
    DateTime LocalNow { get; }
}
