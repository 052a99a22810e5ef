using Flingfolk.Engine.Logging;

namespace Flingfolk.Integration.Tests.Soak;

/// <summary>Counts lines by level and keeps only the faults, so a long run's log costs no memory.</summary>
internal sealed class SoakLogSink : ILogSink
{
    private const int KeptFaults = 20;

    public int Warnings { get; private set; }

    public List<string> Errors { get; } = [];

    public int ErrorCount { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warnings++;
        if (level < LogLevel.Error) return;
        ErrorCount++;
        if (Errors.Count < KeptFaults) Errors.Add(message);
    }
}
