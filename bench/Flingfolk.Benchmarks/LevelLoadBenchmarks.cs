using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Flingfolk.Benchmarks;

/// <summary>Loading level 1 with N characters: from asking for it to its crowd handed over and stepped once.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class LevelLoadBenchmarks
{
    private CrowdScene? scene;

    [Params(5, 200)]
    public int Characters { get; set; }

    [IterationSetup]
    public void Setup() => scene = new CrowdScene(Characters);

    [IterationCleanup]
    public void Cleanup() => scene?.Dispose();

    [Benchmark(Description = "level load")]
    public void Load() => scene!.Load();
}
