using Flingfolk.Engine.Hosting;
using Flingfolk.Game;

namespace Flingfolk;

/// <summary>A game run with no window: the data folder, the log and a headless host on the shipped content.</summary>
public sealed class HeadlessSession : IDisposable
{
    private readonly PlayerFiles files;

    public HeadlessSession(string? dataDirectory, TextWriter error)
    {
        files = new PlayerFiles(dataDirectory, error);
        GameStatics.Reset();
        Host = new HeadlessHost(files.DataFolder, ContentFolder.Locate(), files.Log, files.Clock, logsBehaviourFaults: true);
    }

    public string DataFolder => files.DataFolder;

    public HeadlessHost Host { get; }

    public void Dispose() => files.Dispose();
}
