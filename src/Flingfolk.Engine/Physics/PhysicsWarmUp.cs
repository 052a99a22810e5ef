using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// Runs the physics' hot paths once in a throwaway world of its own, so the first flight of a fresh process does not
/// stop to prepare code the first time bodies meet (contacts of every shape kind, joints, pins, impulses, trigger
/// overlaps, notifications). The running game's world is never touched; it only remembers that it was warmed.
/// </summary>
/// <remarks>
/// It is spread over calls to <see cref="Advance"/> (a loading screen's frames, say), each a few frames of the
/// scratch world. Nothing of it outlives the last call but the prepared code.
/// </remarks>
public sealed class PhysicsWarmUp
{
    /// <summary>Frames of the scratch world: a drop, a fling, the landings and a few quiet steps after.</summary>
    public const int Frames = 40;

    private readonly PhysicsWorld owner;
    private readonly Template sample;
    private Runtime? scratch;
    private List<Rigidbody>? flung;
    private int frame;

    /// <param name="sample">A character (or any template with bodies and joints) to drop and fling.</param>
    internal PhysicsWarmUp(PhysicsWorld owner, Template sample)
    {
        this.owner = owner;
        this.sample = sample;
    }

    /// <summary>
    /// Sets up the scratch world at the first call, then runs up to <paramref name="frames"/> more of its frames at
    /// each; true once there is nothing left to do.
    /// </summary>
    public bool Advance(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        if (owner.WarmedUp) return Finish();
        if (scratch is null)
        {
            // Making the world costs a frame's worth on its own the first time.
            scratch = Build();
            return false;
        }
        for (var i = 0; i < frames && frame < Frames; i++, frame++)
        {
            if (frame == 2) Fling();
            scratch.RunFrame();
        }
        if (frame < Frames) return false;
        owner.WarmedUp = true;
        return Finish();
    }

    private bool Finish()
    {
        if (scratch is { } done)
        {
            foreach (var root in done.Roots.ToArray()) done.DestroyNow(root);
            scratch = null;
            flung = null;
        }
        return true;
    }

    private Runtime Build()
    {
        // Nothing is saved or loaded here: the folder is never created.
        var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(Path.GetTempPath(), "flingfolk-warm-up"), RandomSeed = 1 });
        var ground = runtime.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var zone = runtime.CreateNode("Zone");
        zone.LocalPosition = new Vector3(4f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(4f, 2f, 4f);
        trigger.isTrigger = true;
        var standing = runtime.Instantiate(sample);
        var falling = runtime.Instantiate(sample);
        falling.LocalPosition = new Vector3(0.3f, 1.2f, 0.2f);
        var ball = runtime.CreateNode("Ball");
        ball.LocalPosition = new Vector3(1f, 2f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        var box = runtime.CreateNode("Box");
        box.LocalPosition = new Vector3(-1f, 1.5f, 0.5f);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>();
        flung = [.. standing.GetComponentsInChildren<Rigidbody>(), .. falling.GetComponentsInChildren<Rigidbody>()];
        return runtime;
    }

    private void Fling()
    {
        foreach (var body in flung!) body.AddImpulse(new Vector3(3f, 2f, 0f) * body.mass);
    }
}
