using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game;

namespace Flingfolk;

/// <summary>A game run with no window: the data folder, the log and a headless host on the shipped content.</summary>
public sealed class HeadlessSession : IDisposable
{
    private readonly FileLogSink fileLog;

    public HeadlessSession(string? dataDirectory, TextWriter error)
    {
        DataFolder = Engine.Save.DataFolder.Resolve(dataDirectory);
        var clock = new SystemClock();
        fileLog = new FileLogSink(Path.Combine(DataFolder, "flingfolk.log"), clock);
        GameStatics.Reset();
        Host = new HeadlessHost(DataFolder, ContentFolder.Locate(), new Log(new TextWriterLogSink(error), fileLog), clock, logsBehaviourFaults: true);
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public void Dispose() => fileLog.Dispose();
}
