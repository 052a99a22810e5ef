/*
 * Checks what Runtime.Instantiate copies from a template and what it leaves shared. WiredTemplate
 * builds a small tree whose components refer to each other, to a live node outside the tree and to
 * a plain object; the first two tests instantiate it twice and compare the copies with each other
 * and with the template. The remaining tests cover node settings, placement under a parent and the
 * refusal of a live node as a template root.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Templates;

public sealed class TemplateTests : IDisposable
{
    private readonly EngineHost engine = new();
    /// <summary>
    /// Neither a node nor a component, so it stands for a plain object that copies must refer to
    /// and not duplicate.
    /// </summary>
    private readonly HookLog sharedAsset = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    /// <summary>A root with a wired component, a child with a peer, and references to itself, outside and an asset.</summary>
    private Template WiredTemplate(Node outside) => Template.Build("Rig", root =>
    {
        var child = root.AddChild("Arm");
        child.LocalPosition = new Vector3(1, 2, 3);
        var peer = child.AddComponent<Wiring>();
        var wiring = root.AddComponent<Wiring>();
        wiring.self = root;
        wiring.child = child;
        wiring.peer = peer;
        wiring.outside = outside;
        wiring.asset = sharedAsset;
        wiring.numbers = [1, 2, 3];
        // Mixes inner and outer nodes in one list, so each element has to be redirected or left
        // alone by itself: an instance must hold its own arm, its own root, then the same outside
        // node.
        wiring.nodes = [child, root, outside];
        wiring.grid = [[1, 2], [3]];
        wiring.tuning = new Tuning { speed = 4.5f, tags = ["fast"], target = child };
        peer.self = child;
        // Closes a loop, since the root's component already points at this peer; copying has to
        // cope with references that run both ways.
        peer.peer = wiring;
    });

    [Fact]
    public void References_inside_the_template_point_into_each_instance_and_outside_ones_stay_shared()
    {
        var outside = Runtime.CreateNode("Outside");
        var template = WiredTemplate(outside);

        // Both instances exist before either is checked, so a second copy wired into the first
        // would fail.
        foreach (var instance in new[] { Runtime.Instantiate(template), Runtime.Instantiate(template) })
        {
            var wiring = instance.GetComponent<Wiring>()!;
            var arm = instance.Find("Arm")!;
            var peer = arm.GetComponent<Wiring>()!;
            Assert.Same(instance, wiring.self);
            Assert.Same(arm, wiring.child);
            Assert.Same(peer, wiring.peer);
            Assert.Same(wiring, peer.peer);
            Assert.Same(arm, peer.self);
            Assert.Equal([arm, instance, outside], wiring.nodes);
            Assert.Same(arm, wiring.tuning.target);
            Assert.Same(outside, wiring.outside);
            Assert.Same(sharedAsset, wiring.asset);
        }
    }

    [Fact]
    public void Instances_are_independent_of_each_other_and_of_the_template()
    {
        var template = WiredTemplate(Runtime.CreateNode("Outside"));
        var original = template.Root.GetComponent<Wiring>()!;

        var first = Runtime.Instantiate(template);
        var second = Runtime.Instantiate(template);
        var one = first.GetComponent<Wiring>()!;
        var two = second.GetComponent<Wiring>()!;
        // The edits reach each depth: a list, a list inside a list, a field of a nested object and
        // a list inside that object. A shallow copy at any of them would show up in the other
        // instance or the template.
        one.numbers.Add(4);
        one.grid[0].Add(9);
        one.tuning.speed = 1;
        one.tuning.tags.Add("slow");
        first.Find("Arm")!.LocalPosition = Vector3.Zero;
        first.Name = "Renamed";

        // The template's own component is checked too, because a change leaking back into it would
        // spoil later instances.
        foreach (var untouched in new[] { two, original })
        {
            Assert.Equal([1, 2, 3], untouched.numbers);
            Assert.Equal([[1, 2], [3]], untouched.grid);
            Assert.Equal(4.5f, untouched.tuning.speed);
            Assert.Equal(["fast"], untouched.tuning.tags);
            Assert.Equal(new Vector3(1, 2, 3), untouched.Node.Find("Arm")!.LocalPosition);
            Assert.Equal("Rig", untouched.Node.Name);
        }
        Assert.NotSame(one.tuning, two.tuning);
        // The template's root belongs to no runtime, so it must not appear among the live roots
        // either.
        Assert.Null(template.Root.Runtime);
        Assert.DoesNotContain(template.Root, Runtime.Roots);
        // The outside node is a live root made by this test, so it is filtered out before the
        // instances are compared in creation order.
        Assert.Equal([first, second], Runtime.Roots.Where(r => r.Name != "Outside"));
    }

    [Fact]
    public void An_instance_keeps_names_tags_layers_transforms_and_the_active_and_enabled_flags()
    {
        var template = Template.Build("Prop", root =>
        {
            root.Tag = "Prop";
            root.Layer = 5;
            root.LocalPosition = new Vector3(1, 0, 0);
            root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            root.LocalScale = new Vector3(2, 2, 2);
            root.AddChild("Hidden").SetActive(false);
            root.AddComponent<Probe>().Enabled = false;
        });

        var copy = Runtime.Instantiate(template);

        Assert.Equal(("Prop", 5), (copy.Tag, copy.Layer));
        Assert.Equal(template.Root.LocalPosition, copy.LocalPosition);
        Assert.Equal(template.Root.LocalRotation, copy.LocalRotation);
        Assert.Equal(template.Root.LocalScale, copy.LocalScale);
        // ActiveSelf reads the node's own flag, so the result does not depend on its parents.
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.False(copy.GetComponent<Probe>()!.Enabled);
    }

    [Fact]
    public void An_instance_placed_under_a_parent_keeps_its_local_pose()
    {
        var parent = Runtime.CreateNode("Parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var template = Template.Build("Prop", root => root.LocalPosition = new Vector3(0, 1, 0));

        var copy = Runtime.Instantiate(template, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(0, 1, 0), copy.LocalPosition);
        // The parent has only a position, so the offsets add up: (10, 0, 0) + (0, 1, 0) = (10, 1,
        // 0). Keeping the world pose would have left the copy at (0, 1, 0) in the world.
        Assert.Equal(new Vector3(10, 1, 0), copy.WorldPosition);
    }

    [Fact]
    public void A_live_node_cannot_be_the_root_of_a_template()
    {
        // CreateNode gives a node that already belongs to the runtime. Assert.Throws matches the
        // exact type, so a derived exception would fail the test.
        Assert.Throws<ArgumentException>(() => new Template(Runtime.CreateNode("Live")));
    }
}
