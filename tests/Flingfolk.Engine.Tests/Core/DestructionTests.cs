/*
 * Pins down when destroyed objects really go: at the end of the frame, after a delay in game time,
 * or at once with DestroyNow. Probes log their hooks, and some act from inside a hook to look at
 * or change things in the middle of a frame. Tests request a destruction, advance the headless
 * host by a known number of frames, then check liveness and the log. The host runs at its default
 * of 1/60 second per frame, which the frame counts rely on.
 */
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Core;

public sealed class DestructionTests : IDisposable
{
    private readonly EngineHost engine = new();
    private readonly HookLog log = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    [Fact]
    public void Destroying_a_node_waits_for_the_end_of_the_frame_and_takes_its_whole_subtree()
    {
        var top = Runtime.CreateNode("Top");
        var below = Runtime.CreateNode("Below", top);
        var topProbe = Probe.Attach(top, log);
        var belowProbe = Probe.Attach(below, log);
        // Given no log, so it can look on during the frame without adding entries to the expected
        // list.
        var watcher = Probe.Attach(Runtime.CreateNode("Watcher"), null);
        var seenDuringFrame = new List<bool>();
        watcher.onHook = (_, hook) =>
        {
            if (hook == "late") seenDuringFrame.Add(EngineObject.Exists(top) && EngineObject.Exists(belowProbe));
        };
        // Gets the start hooks out of the way. This frame also adds a value to seenDuringFrame,
        // which is why that list is cleared along with the log.
        engine.Host.RunFrame();
        log.Take();
        seenDuringFrame.Clear();

        Runtime.Destroy(top);
        Assert.True(top.IsAlive);
        engine.Host.RunFrame();

        // A node waiting to be destroyed still gets its full frame. Then the whole subtree is
        // disabled before any of it is destroyed, parent first.
        Assert.Equal(
            ["Top:frame", "Below:frame", "Top:late", "Below:late", "Top:disabled", "Below:disabled", "Top:destroyed", "Below:destroyed"],
            log.Take());
        Assert.Equal([true], seenDuringFrame);
        Assert.All(new EngineObject[] { top, below, topProbe, belowProbe }, dead => Assert.False(EngineObject.Exists(dead)));
        Assert.DoesNotContain(top, Runtime.Roots);
        Assert.Equal([watcher], Runtime.FindAll<Probe>());
    }

    [Fact]
    public void Regression_a_copy_that_destroys_itself_when_it_wakes_never_starts_or_runs_a_frame()
    {
        // Built detached, so nothing wakes until AddRoot and the hook is in place by then.
        var copy = new Node("Copy");
        var probe = new Probe { log = log };
        probe.onHook = (self, hook) =>
        {
            if (hook == "wake") self.Runtime!.Destroy(self.Node);
        };
        copy.AddComponent(probe);

        Runtime.AddRoot(copy);
        engine.Host.RunFrame();

        // The enabled hook still runs because the request made during wake is only queued. Start,
        // frame and late are missing: an object already due to go is not started.
        Assert.Equal(["Copy:wake", "Copy:enabled", "Copy:disabled", "Copy:destroyed"], log.Take());
        Assert.False(EngineObject.Exists(copy));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_node_and_the_other_components()
    {
        var node = Runtime.CreateNode("Node");
        var doomed = Probe.Attach(node, log, "doomed");
        // Has no log, so the list below holds the doomed probe's entries alone.
        var kept = Probe.Attach(node, null);
        engine.Host.RunFrame();
        log.Take();

        Runtime.Destroy(doomed);
        engine.Host.RunFrame();

        Assert.Equal(["doomed:frame", "doomed:late", "doomed:disabled", "doomed:destroyed"], log.Take());
        Assert.True(node.IsAlive);
        Assert.True(kept.IsActiveAndEnabled);
        Assert.Equal([kept], node.Components);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(2f, 1f, 30)]
    public void Delayed_destruction_counts_game_time(float timeScale, float delay, int dyingFrame)
    {
        Runtime.Time.TimeScale = timeScale;
        var node = Runtime.CreateNode("Node");
        Runtime.Destroy(node, delay);

        // A frame adds timeScale / 60 seconds of game time. With scale 0.5 and delay 0.5 that is
        // 1/120 second, so the node goes on frame 60 and must still be alive after frame 59.
        engine.Host.RunFrames(dyingFrame - 1);
        Assert.True(node.IsAlive);
        engine.Host.RunFrame();
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void Delayed_destruction_waits_while_time_is_stopped()
    {
        var node = Runtime.CreateNode("Node");
        Runtime.Destroy(node, 0.1f);
        // Stopped after the request was made, so an already running delay must freeze too.
        Runtime.Time.TimeScale = 0;

        engine.Host.RunFrames(100);
        Assert.True(node.IsAlive);

        Runtime.Time.TimeScale = 1;
        // The 100 stopped frames counted for nothing, so the full 0.1 seconds is still due: 6
        // frames of 1/60.
        engine.Host.RunFrames(6);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void Destroying_twice_or_after_death_is_harmless_and_the_destroyed_hook_runs_once()
    {
        var node = Runtime.CreateNode("Node");
        Probe.Attach(node, log);
        Runtime.Destroy(node);
        Runtime.Destroy(node);
        Runtime.Destroy(node, 0.5f);
        engine.Host.RunFrame();

        Runtime.Destroy(node);
        Runtime.DestroyNow(node);
        // Runs well past the 0.5 second request, which falls due after 30 frames, so a late second
        // destruction would show up in the log.
        engine.Host.RunFrames(60);

        Assert.Single(log.Entries, "Node:destroyed");
    }

    [Fact]
    public void Objects_destroyed_from_a_destroyed_hook_go_in_the_same_frame()
    {
        var first = Runtime.CreateNode("First");
        var second = Runtime.CreateNode("Second");
        Probe.Attach(first, null).onHook = (_, hook) =>
        {
            // Runs while the frame's destructions are being carried out, so the queue must also
            // take in requests made during that work.
            if (hook == "destroyed") Runtime.Destroy(second);
        };

        Runtime.Destroy(first);
        engine.Host.RunFrame();

        Assert.False(second.IsAlive);
    }

    [Fact]
    public void A_destroyed_node_refuses_to_be_used()
    {
        var node = Runtime.CreateNode("Node");
        Runtime.DestroyNow(node);

        // Changing a dead node or giving it a child throws, whereas destroying it again, as tested
        // above, is accepted quietly.
        Assert.Throws<InvalidOperationException>(() => node.AddComponent<Probe>());
        Assert.Throws<InvalidOperationException>(() => node.SetActive(false));
        Assert.Throws<InvalidOperationException>(() => Runtime.CreateNode("Child", node));
    }
}
