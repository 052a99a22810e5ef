/*
 * Checks how the drawing registry orders and selects enabled components. Drawables are added
 * through nodes, then moved, disabled or destroyed, and the sets and choices read from
 * Runtime.Drawing must match the node tree after each change. Two tests also run a frame and read
 * the recording renderer, to show that drawing uses the same answers. The last two cover component
 * kinds registered by a caller, which must be registered before their first component exists.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class DrawingRegistryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's nodes or
    /// registrations.
    /// </summary>
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    /// <summary>
    /// The red value works as a tag: it lets an overlay be recognised in the renderer's recorded
    /// colours.
    /// </summary>
    private static OverlayQuad Overlay(Node node, float red) =>
        (OverlayQuad)node.AddComponent(new OverlayQuad { material = new Material { color = new Color(red, 0, 0, 1) } });

    /// <summary>
    /// Node name plus the component's index on that node, so "First1" is the second component on
    /// First.
    /// </summary>
    private string[] OverlayOrder => Runtime.Drawing.Set<OverlayQuad>().Items.Select(o => o.Node.Name + o.Node.ComponentIndex(o)).ToArray();

    [Fact]
    public void Drawables_keep_tree_order_whatever_order_they_were_enabled_or_moved_in()
    {
        var first = Runtime.CreateNode("First");
        var second = Runtime.CreateNode("Second");
        var child = first.AddChild("Child");
        // Enabled back to front: the last in the tree first.
        var late = Overlay(second, 0.3f);
        var inner = Overlay(child, 0.2f);
        var outer = Overlay(first, 0.1f);
        var outerAgain = Overlay(first, 0.15f);
        Assert.Equal(["First0", "First1", "Child0", "Second0"], OverlayOrder);

        // Enabling again makes outer the latest to be enabled, yet it must return ahead of
        // outerAgain, its later sibling on the node.
        outer.Enabled = false;
        outer.Enabled = true;
        Assert.Equal(["First0", "First1", "Child0", "Second0"], OverlayOrder);

        // Moved under the later root, the child now comes after that root's own overlay.
        child.SetParent(second);
        Assert.Equal(["First0", "First1", "Second0", "Child0"], OverlayOrder);

        first.SetActive(false);
        Assert.Equal(["Second0", "Child0"], OverlayOrder);
        first.SetActive(true);
        Runtime.DestroyNow(late);
        Assert.Equal(["First0", "First1", "Child0"], OverlayOrder);
        // Labels depend on name and index alone, so identity is checked too.
        Assert.Same(inner, Runtime.Drawing.Set<OverlayQuad>().Items[2]);
        Assert.Same(outerAgain, Runtime.Drawing.Set<OverlayQuad>().Items[1]);

        engine.Host.RunFrames(1);
        var recorder = (RecordingRenderer)Runtime.Renderer;
        // Late's 0.3 is gone and the rest are drawn in set order.
        Assert.Equal([0.1f, 0.15f, 0.2f], recorder.LastOverlays.Select(c => c.R));
    }

    [Fact]
    public void The_main_camera_is_the_deepest_first_in_tree_order_and_the_blur_follows_its_components()
    {
        var root = Runtime.CreateNode("Root");
        var back = root.AddChild("Back").AddComponent<Camera>();
        var front = root.AddChild("Front").AddComponent<Camera>();
        // Depths are equal here, so the earlier camera in the tree wins.
        Assert.Same(back, Runtime.Drawing.MainCamera);
        front.depth = 2;
        Assert.Same(front, Runtime.Drawing.MainCamera);
        front.Node.SetActive(false);
        Assert.Same(back, Runtime.Drawing.MainCamera);

        Assert.Null(Runtime.Drawing.BlurRadius);
        var blur = root.AddComponent<FullScreenBlur>();
        blur.radius = 3f;
        root.AddChild("Strong").AddComponent<FullScreenBlur>().radius = 8f;
        Assert.Equal(8f, Runtime.Drawing.BlurRadius);
        // Only the radius of 3 goes; the child's 8 still keeps the blur on for the frame.
        blur.Enabled = false;
        engine.Host.RunFrames(1);
        Assert.True(((RecordingRenderer)Runtime.Renderer).LastBlurOn);
    }

    [Fact]
    public void A_kind_the_engine_does_not_know_is_kept_once_whoever_registers_it()
    {
        var first = Runtime.Drawing.Register<Glow>();
        Assert.Same(first, Runtime.Drawing.Register<Glow>());
        Assert.Same(first, Runtime.Drawing.Set<Glow>());

        var root = Runtime.CreateNode("Root");
        // Added first but deeper in the tree, so it must be listed after the root's own component.
        var late = root.AddChild("Late").AddComponent<Glow>();
        var early = root.AddComponent<Glow>();
        Assert.Equal([early, late], first.Items);
        late.Enabled = false;
        Assert.Equal([early], first.Items);
    }

    [Fact]
    public void A_kind_unregistered_or_registered_after_its_first_component_is_refused()
    {
        // Asking for a set does not register its kind.
        Assert.Throws<InvalidOperationException>(() => Runtime.Drawing.Set<Glow>());

        Runtime.CreateNode("Root").AddComponent<Glow>();
        var late = Assert.Throws<InvalidOperationException>(() => Runtime.Drawing.Register<Glow>());
        Assert.Contains(nameof(Glow), late.Message);
        // A base kind would miss the component just the same.
        Assert.Throws<InvalidOperationException>(() => Runtime.Drawing.Register<SwitchableComponent>());
    }

    private sealed class Glow : SwitchableComponent;
}
