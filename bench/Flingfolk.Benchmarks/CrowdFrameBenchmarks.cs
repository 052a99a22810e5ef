using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Benchmarks;

/// <summary>
/// A whole headless frame of level 1 in flight with N characters, and beside it one step of the same bodies and joints
/// in Jitter alone. Frames run on from the push through the landing (a flight is not repeatable within one process),
/// so these are the mean of the first few seconds after the push, not of one frame kind. The copy here runs free of
/// the engine (each case runs in a process of its own), so it may sleep and touch differently: the honest comparison,
/// step by step over the same work, is <c>flingfolk --headless --bench</c>'s <c>ratio</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10, invocationCount: 20)]
public class CrowdFrameBenchmarks
{
    private CrowdScene scene = null!;
    private PhysicsReplica reference = null!;

    [Params(10, 30, 100, 200)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new CrowdScene(Characters);
        scene.LoadAndPush();
        reference = PhysicsReplica.Capture(scene.Host.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        reference.Dispose();
        scene.Dispose();
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => scene.Host.RunFrame();

    [Benchmark(Description = "raw Jitter step")]
    public void RawStep() => reference.Step(0.02f, multithreaded: false);
}
