namespace Flingfolk.Engine.Logging;

/// <summary>How serious a log message is.</summary>
public enum LogLevel
{
    /// <summary>Routine information.</summary>
    Info,

    /// <summary>Something went wrong but the game carries on.</summary>
    Warning,

    /// <summary>Something failed that the player will probably notice.</summary>
    Error,
}
