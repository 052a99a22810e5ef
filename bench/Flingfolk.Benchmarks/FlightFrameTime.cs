/*
 * Boots the game headless, brings one level to its Start state, releases the aim at 0.5 and then
 * steps the host frame by frame. Each pass of the loop stores one time and one allocation figure,
 * and both lists are sorted afterwards to print a single line of statistics. Booting, loading and
 * waiting for the aim all come before the first timed frame.
 */
using System.Diagnostics;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk.Benchmarks;

/// <summary>
/// What one headless frame of a shipped level costs while its crowd flies: the level is played with a perfect tap and
/// every frame from the push to the end of the attempt is timed.
/// </summary>
public static class FlightFrameTime
{
    public static int Run(int levelNumber, TextWriter output)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var dataFolder = Path.Combine(Path.GetTempPath(), "flingfolk-bench-" + Environment.ProcessId);
        var host = new HeadlessHost(dataFolder, content);
        var game = new FlingfolkGame(host.Runtime);
        game.Boot();
        host.RunFrame();
        // Players count levels from 1 and StartLevel from 0, so level 1 becomes index 0.
        game.StartLevel(levelNumber - 1);
        host.RunUntil(() => game.FlowState == GameFlowStates.Start, 100_000);
        host.RunSeconds(1f);

        var crowd = CrowdController.Instance!;
        var members = crowd.boids.Count;
        crowd.t = 0.5f;
        crowd.AimingEnd();
        var frames = new List<double>();
        var allocated = new List<long>();
        var clock = new Stopwatch();
        // Ends when the flow leaves Fly, or after 600 frames if it does not.
        for (var i = 0; i < 60 * 10 && game.FlowState is GameFlowStates.Fly; i++)
        {
            // This counter covers the current thread only; allocations on other threads are not in
            // the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.RunFrame();
            frames.Add(clock.Elapsed.TotalMilliseconds);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        frames.Sort();
        allocated.Sort();
        var median = frames[frames.Count / 2];
        // With 200 frames this picks index 190 of the sorted times.
        var p95 = frames[(int)(frames.Count * 0.95)];
        output.WriteLine(FormattableString.Invariant(
            $"level {levelNumber}: {members} crowd members, {host.Runtime.Physics.BodyCount} bodies, {frames.Count} flight frames: median {median:0.00} ms, 95th percentile {p95:0.00} ms, max {frames[^1]:0.00} ms (a frame at 60 Hz has 16.67 ms); allocated per frame: median {allocated[allocated.Count / 2]} bytes"));
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        return 0;
    }
}
