using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Timing;

namespace Flingfolk;

/// <summary>The player's data folder and the log written to standard error and to a file in it.</summary>
public sealed class PlayerFiles : IDisposable
{
    private readonly FileLogSink fileLog;

    public PlayerFiles(string? dataDirectory, TextWriter error)
    {
        DataFolder = Engine.Save.DataFolder.Resolve(dataDirectory);
        Clock = new SystemClock();
        fileLog = new FileLogSink(Path.Combine(DataFolder, "flingfolk.log"), Clock);
        Log = new Log(new TextWriterLogSink(error), fileLog);
    }

    public string DataFolder { get; }

    public SystemClock Clock { get; }

    public Log Log { get; }

    /// <summary>A line for the log file alone (a stack trace the player's terminal need not see).</summary>
    public void WriteToLogFileOnly(string message) => fileLog.Write(LogLevel.Error, message);

    public void Dispose() => fileLog.Dispose();
}
