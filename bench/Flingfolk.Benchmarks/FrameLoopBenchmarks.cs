/*
 * Measures the frame loop itself on a scene of 100 or 1000 nodes, each carrying one Spinner that
 * does next to nothing per frame. What is timed is therefore mostly the engine's own dispatch to
 * behaviours and routines.
 */
using BenchmarkDotNet.Attributes;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;

namespace Flingfolk.Benchmarks;

/// <summary>The cost of one headless frame with many behaviours and routines alive, and what it allocates.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost host = null!;

    [Params(100, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "flingfolk-bench"));
        for (var i = 0; i < Behaviours; i++) host.Runtime.CreateNode($"n{i}").AddComponent<Spinner>();
        // Run before measuring, so first-frame work stays out of the results.
        host.RunFrames(2);
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    public sealed class Spinner : Behaviour
    {
        private float angle;

        /// <summary>
        /// Tick loops forever, so the routine does not finish during the benchmark.
        /// </summary>
        protected override void OnStart() => StartRoutine(Tick());

        protected override void OnFrame() => angle += Time.DeltaTime;

        private System.Collections.IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }
}
