namespace Flingfolk.Engine.Logging;

/// <summary>A destination for log messages.</summary>
public interface ILogSink
{
    /// <summary>Records one message. Should not throw; <see cref="Log"/> shields the game if it does.</summary>
    void Write(LogLevel level, string message);
}
