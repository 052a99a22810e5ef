using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Core;
using Flingfolk.Engine.Tests.Ragdoll;

namespace Flingfolk.Engine.Tests.Templates;

/// <summary>
/// A copy brought in a few children at a time enters the world exactly as a one-go copy does: the same enable and
/// start order, the same bodies in the same order, and after the same steps the same poses, bit for bit.
/// </summary>
public sealed class StagedInstanceTests
{
    private const int Members = 7;
    private const int Steps = 60;

    /// <summary>Everything a load decides: hook order, body order and numbering, and where every body ends up.</summary>
    private sealed record Outcome(string[] Enabled, string[] Started, string[] BodyOrder, string[] Sequences, string[] Poses);

    /// <summary>
    /// A level whose crowd sits one level down, with nodes after it at both depths (they must still come last), a
    /// turning arm driven by game time, a switched-off node that must stay off, and a reference from the root into
    /// the crowd.
    /// </summary>
    private static Template Level(RagdollScene scene, HookLog log)
    {
        var character = scene.Runtime.Assets.Load<Template>("Characters/Character");
        return Template.Build("Level", root =>
        {
            Probe.Attach(root, log, "root");
            Box(root, "Before", new Vector3(-6, 1, 0), log);
            // Turns by game time, before and after the crowd: a load must not give it a head start.
            var arm = root.AddChild("Arm");
            arm.LocalPosition = new Vector3(3, 0.6f, 1.5f);
            arm.AddComponent<Rigidbody>().isKinematic = true;
            arm.AddComponent<BoxCollider>().size = new Vector3(4, 0.3f, 0.3f);
            arm.AddComponent<Spinner>();
            var group = root.AddChild("Group");
            var crowd = group.AddChild("Crowd");
            for (var i = 0; i < Members; i++)
            {
                var member = character.CloneTree();
                member.Name = $"Member{i + 1}";
                member.LocalPosition = new Vector3(1.3f * i, 0, 0.4f * (i % 2));
                Probe.Attach(member, log);
                member.SetParent(crowd, keepWorldTransform: false);
            }
            Box(group, "Mid", new Vector3(4, 3, 0.2f), log);
            Box(root, "After", new Vector3(2, 4, -0.3f), log);
            var off = root.AddChild("Off");
            Probe.Attach(off, log);
            off.SetActive(false);
            var wiring = root.AddComponent<Wiring>();
            wiring.nodes = [crowd.Children[2], off];
        });
    }

    private static void Box(Node parent, string name, Vector3 position, HookLog log)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.AddComponent<Rigidbody>();
        node.AddComponent<BoxCollider>();
        Probe.Attach(node, log);
    }

    private static Outcome Load(int? batch)
    {
        using var scene = new RagdollScene();
        var log = new HookLog();
        var template = Level(scene, log);
        var runtime = scene.Runtime;
        scene.Host.RunFrame();
        var stepsBefore = runtime.Physics.StepsTaken;
        var timeBefore = runtime.Time.Time;
        Node root;
        if (batch is not { } size)
        {
            root = runtime.Instantiate(template);
        }
        else
        {
            var staged = runtime.InstantiateInStages(template, "Group/Crowd");
            root = staged.Root;
            var waiting = new List<int>();
            while (!staged.Advance(size))
            {
                waiting.Add(staged.Waiting);
                scene.Host.RunFrame();
                Assert.True(runtime.ClockHeld);
            }
            scene.Host.RunFrame();
            // Nothing stepped, and game time stood still, while the crowd came in a batch at a time.
            Assert.Equal(stepsBefore, runtime.Physics.StepsTaken);
            Assert.Equal(timeBefore, runtime.Time.Time);
            Assert.Equal(Enumerable.Range(1, waiting.Count).Select(i => Math.Max(0, Members - i * size)), waiting);
            staged.Release();
            Assert.False(runtime.ClockHeld);
        }
        var wiring = root.GetComponent<Wiring>()!;
        Assert.Same(root.Find("Group/Crowd/Member3"), wiring.nodes[0]);
        Assert.False(root.Find("Off")!.ActiveSelf);
        while (runtime.Physics.StepsTaken < stepsBefore + Steps) scene.Host.RunFrame();

        var bodies = root.GetComponentsInChildren<Rigidbody>();
        var world = runtime.Physics.JitterWorld;
        var bodyOrder = world.RigidBodies
            .Where(b => b.Tag is Rigidbody)
            .OrderBy(b => b.RigidBodyId)
            .Select(b => ((Rigidbody)b.Tag!).Node.PathFrom(root))
            .ToArray();
        return new Outcome(
            log.Entries.Where(e => e.EndsWith(":enabled", StringComparison.Ordinal)).ToArray(),
            log.Entries.Where(e => e.EndsWith(":start", StringComparison.Ordinal)).ToArray(),
            bodyOrder,
            bodies.Select(b => $"{b.Node.PathFrom(root)} {runtime.Physics.FindState(b)!.Sequence}").ToArray(),
            bodies.Select(b => $"{b.Node.PathFrom(root)} {b.Node.WorldPosition:R} {b.Node.WorldRotation:R}").ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(Members)]
    [InlineData(1000)]
    public void A_crowd_brought_in_batches_enters_and_moves_as_a_one_go_copy(int batch)
    {
        var once = Load(null);
        var staged = Load(batch);

        Assert.Equal(Members + 4, once.Started.Length);
        Assert.Equal(once.Enabled, staged.Enabled);
        Assert.Equal(once.Started, staged.Started);
        Assert.Equal(once.BodyOrder, staged.BodyOrder);
        Assert.Equal(once.Sequences, staged.Sequences);
        Assert.Equal(once.Poses, staged.Poses);
    }

    [Fact]
    public void A_staged_copy_destroyed_halfway_lets_the_world_step_again()
    {
        using var scene = new RagdollScene();
        var runtime = scene.Runtime;
        var staged = runtime.InstantiateInStages(Level(scene, new HookLog()), "Group/Crowd");
        Assert.False(staged.Advance(2));
        scene.Host.RunFrames(3);
        var steps = runtime.Physics.StepsTaken;
        Assert.True(staged.HoldsClock);

        runtime.DestroyNow(staged.Root);
        scene.Host.RunFrames(3);

        Assert.False(runtime.ClockHeld);
        Assert.True(runtime.Physics.StepsTaken > steps);
    }

    [Fact]
    public void Without_the_spread_node_the_whole_tree_comes_in_at_the_first_stage()
    {
        using var scene = new RagdollScene();
        var staged = scene.Runtime.InstantiateInStages(Level(scene, new HookLog()), "No/Such/Node");

        Assert.True(staged.Advance(1));
        Assert.Equal(Members, staged.Root.Find("Group/Crowd")!.Children.Count(c => c.ActiveInHierarchy));
        staged.Release();
    }
}
