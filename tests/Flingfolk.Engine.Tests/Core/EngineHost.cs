using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Core;

/// <summary>A headless host on a throwaway data folder, with its log kept in memory.</summary>
internal sealed class EngineHost : IDisposable
{
    private readonly TempDirectory data = new();

    public EngineHost(float secondsPerFrame = 1f / 60f)
    {
        Host = new HeadlessHost(data.Path, log: new Log(Logs), secondsPerFrame: secondsPerFrame);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MemoryLogSink Logs { get; } = new();

    public void Dispose() => data.Dispose();
}
