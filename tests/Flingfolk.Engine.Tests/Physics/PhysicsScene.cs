/*
 * Sets up the small worlds the physics tests run in, with a temporary data directory and a log
 * kept in memory. The helpers create and place a node, then add a collider and, for bodies that
 * move, a rigidbody; nothing is simulated until the test runs frames. Frames are shorter than
 * physics steps, so RunSteps converts: 5 steps take 6 frames, and a single step takes 2.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Physics;

/// <summary>A headless runtime at 60 frames per second with helpers to place bodies and static colliders.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly TempDirectory data = new();

    public PhysicsScene(bool multithreaded = false)
    {
        // LogSink is declared further down, but its initialiser runs before this body, so it is
        // ready to use here.
        Host = new HeadlessHost(data.Path, log: new Log(LogSink));
        // Set before any frame can run, so the whole simulation uses one mode.
        Runtime.Physics.Multithreaded = multithreaded;
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Warnings and errors logged so far.</summary>
    public IEnumerable<string> Complaints => LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    public Runtime Runtime => Host.Runtime;

    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0.5f, int layer = 0)
    {
        var node = Runtime.CreateNode("Ground");
        node.Layer = layer;
        // The box is 1 high, so its centre lies 0.5 below the wanted top: top = 0.5 puts it at y =
        // 0. Without a rigidbody it stays where it is.
        node.LocalPosition = new Vector3(0, top - 0.5f, 0);
        var box = node.AddComponent<BoxCollider>();
        box.size = new Vector3(40, 1, 40);
        return box;
    }

    /// <summary>
    /// The position is the centre, so with the default radius a ball rests at y = 1 on the default
    /// ground.
    /// </summary>
    public Rigidbody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Sphere", int layer = 0)
    {
        var node = Runtime.CreateNode(name);
        node.Layer = layer;
        node.LocalPosition = position;
        node.AddComponent<SphereCollider>().radius = radius;
        var body = node.AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    /// <summary>
    /// The size is given as full edge lengths, so a box 1 high rests with its centre 0.5 above the
    /// ground.
    /// </summary>
    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var node = Runtime.CreateNode(name);
        node.LocalPosition = position;
        node.AddComponent<BoxCollider>().size = size;
        var body = node.AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    public BoxCollider Trigger(Vector3 position, Vector3 size, string name = "Trigger")
    {
        var node = Runtime.CreateNode(name);
        node.LocalPosition = position;
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        // Makes the box report overlaps instead of blocking, so bodies pass through it.
        box.isTrigger = true;
        return box;
    }

    /// <summary>Runs the fewest frames of 1/60 s that hold <paramref name="steps"/> physics steps of 0.02 s (5 steps per 6 frames).</summary>
    public void RunSteps(int steps) => Host.RunFrames((steps * 6 + 4) / 5);

    public void Dispose() => data.Dispose();
}
