using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Benchmarks;

/// <summary>
/// Contact delivery: a row of boxes lifted a hair above the ground and let fall back, so each invocation begins a
/// contact for every box and delivers it to two listeners a side. Delivery itself should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class NotificationBenchmarks
{
    private readonly List<Rigidbody> boxes = [];
    private HeadlessHost host = null!;

    [Params(100)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "flingfolk-bench"));
        var runtime = host.Runtime;
        var ground = runtime.CreateNode("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 4f);
        ground.AddComponent<Listener>();
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        for (var i = 0; i < Boxes; i++)
        {
            var box = runtime.CreateNode($"Box{i}");
            box.LocalPosition = new Vector3(i * 2f - Boxes, 0.5f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Listener>();
            box.AddComponent<Listener>();
            boxes.Add(box.AddComponent<Rigidbody>());
        }
        host.RunFrames(30);
    }

    [Benchmark(Description = "contact delivery")]
    public int LiftAndLand()
    {
        foreach (var box in boxes)
        {
            box.Node.LocalPosition = new Vector3(box.Node.LocalPosition.X, 0.52f, 0f);
            box.Node.LocalRotation = Quaternion.Identity;
            box.Velocity = Vector3.Zero;
        }
        // Lifted, the resting contacts end; falling back, new ones begin and are delivered.
        host.RunFrames(4);
        return Listener.Seen;
    }

    public sealed class Listener : Behaviour
    {
        public static int Seen;

        protected override void OnContactBegan(Contact contact) => Seen++;
    }
}
