/*
 * Fixes the order in which behaviours receive their hooks as trees are created, switched on and
 * off, run through frames, paused and quit. Probes and small recorders append to one shared log,
 * and tests compare whole lists, so an extra or missing hook fails as surely as a misplaced one.
 * Wake and enable happen at once when a node is or becomes active, while start waits for the next
 * frame. Take is called between steps to leave only the entries of the step under test.
 */
using System.Collections;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost engine = new();
    private readonly HookLog log = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    [Fact]
    public void An_instantiated_tree_wakes_every_behaviour_before_enabling_any_and_starts_once()
    {
        var template = Template.Build("Root", root =>
        {
            // The log is an asset, so the probes of the instance write to this same log. Building
            // the template wakes nothing, which is why no entries need dropping before
            // Instantiate.
            Probe.Attach(root, log);
            Probe.Attach(root.AddChild("Child"), log);
        });

        Runtime.Instantiate(template);
        Assert.Equal(["Root:wake", "Child:wake", "Root:enabled", "Child:enabled"], log.Take());

        engine.Host.RunFrames(2);
        // Each phase goes through the whole tree before the next begins, and the second frame has
        // no start entries.
        Assert.Equal(
            [
                "Root:start", "Child:start", "Root:frame", "Child:frame", "Root:late", "Child:late",
                "Root:frame", "Child:frame", "Root:late", "Child:late",
            ],
            log.Take());
    }

    [Fact]
    public void A_frame_runs_starts_fixed_steps_frame_hooks_routines_late_hooks_tweens_end_of_frame_then_destruction()
    {
        // Hides the field on purpose of its own frame length: 0.02 seconds yields exactly one
        // fixed step in the frame.
        using var engine = new EngineHost(secondsPerFrame: 0.02f);
        var runtime = engine.Runtime;
        runtime.AddFixedStepSystem(new StepRecorder(log));
        var probe = Probe.Attach(runtime.CreateNode("A"), log);
        var doomed = runtime.CreateNode("Doomed");
        // Without a log the doomed probe's other hooks stay silent, and the callback writes just
        // the one entry that matters.
        Probe.Attach(doomed, null).onHook = (_, hook) =>
        {
            if (hook == "destroyed") log.Add("destroyed");
        };
        log.Take();

        probe.StartRoutine(Steps());
        runtime.Tweens.To(() => 0f, _ => log.Add("tween"), 1f, 10f);
        // Requested before the frame, yet the routine must still find the node alive at the end of
        // that frame.
        runtime.Destroy(doomed);
        engine.Host.RunFrame();

        Assert.Equal(
            ["A:start", "fixed", "A:frame", "routine", "A:late", "tween", "end of frame, doomed alive: True", "destroyed"],
            log.Take());
        Assert.False(EngineObject.Exists(doomed));

        IEnumerator Steps()
        {
            // Stops at once, so "routine" is written when the frame resumes the routine and not
            // when it is started.
            yield return null;
            log.Add("routine");
            yield return Wait.EndOfFrame;
            log.Add($"end of frame, doomed alive: {EngineObject.Exists(doomed)}");
        }
    }

    [Fact]
    public void A_disabled_behaviour_on_an_active_node_wakes_but_is_not_enabled_and_re_enabling_never_starts_twice()
    {
        var node = Runtime.CreateNode("A");
        node.SetActive(false);
        var probe = Probe.Attach(node, log);
        // Switched off before the node was ever active, so activation finds a disabled behaviour:
        // it wakes but gets no enabled, start or frame hook.
        probe.Enabled = false;
        Assert.Empty(log.Take());

        node.SetActive(true);
        engine.Host.RunFrame();
        Assert.Equal(["A:wake"], log.Take());
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        engine.Host.RunFrame();
        // Start was held back until the behaviour was first enabled. The second switch-on below
        // has no start entry, as that hook has been used up.
        Assert.Equal(["A:enabled", "A:start", "A:frame", "A:late"], log.Take());

        probe.Enabled = false;
        probe.Enabled = true;
        engine.Host.RunFrame();
        Assert.Equal(["A:disabled", "A:enabled", "A:frame", "A:late"], log.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_behaviours_below_and_stops_their_routines_for_good()
    {
        var parent = Runtime.CreateNode("Parent");
        var child = Runtime.CreateNode("Child", parent);
        var probe = Probe.Attach(child, log);
        var ticks = 0;
        var routine = probe.StartRoutine(CountFrames());
        engine.Host.RunFrames(2);
        // The routine pauses at its first yield, then each frame resumes it and adds one: two
        // frames, two ticks.
        Assert.Equal(2, ticks);
        log.Take();

        parent.SetActive(false);
        Assert.Equal(["Child:disabled"], log.Take());
        Assert.True(routine.IsFinished);
        // Only the parent's flag changed. The child keeps its own flag and is inactive through the
        // hierarchy, so it returns when the parent does.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        engine.Host.RunFrames(3);
        Assert.Empty(log.Take());

        parent.SetActive(true);
        engine.Host.RunFrame();
        Assert.Equal(["Child:enabled", "Child:frame", "Child:late"], log.Take());
        // Still 2 after a frame with the behaviour enabled again: the stopped routine does not
        // resume.
        Assert.Equal(2, ticks);

        IEnumerator CountFrames()
        {
            // Never ends by itself, so IsFinished can only be true because the routine was
            // stopped.
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void A_component_added_to_a_live_node_wakes_at_once_only_if_the_node_is_active_in_the_hierarchy()
    {
        var live = Runtime.CreateNode("Live");
        Probe.Attach(live, log);
        Assert.Equal(["Live:wake", "Live:enabled"], log.Take());

        var hidden = Runtime.CreateNode("Hidden");
        hidden.SetActive(false);
        // The new node is active itself but has an inactive parent, so its probe must wait for the
        // parent.
        Probe.Attach(Runtime.CreateNode("Below", hidden), log);
        Assert.Empty(log.Take());

        hidden.SetActive(true);
        Assert.Equal(["Below:wake", "Below:enabled"], log.Take());
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_hook_gets_no_late_frame_before_its_start()
    {
        var spawner = Probe.Attach(Runtime.CreateNode("Spawner"), null);
        spawner.onHook = (self, hook) =>
        {
            // The frame check limits this to one spawn. Without it the second frame would add
            // another node and more entries.
            if (hook == "frame" && Runtime.Time.FrameCount == 1) Probe.Attach(Runtime.CreateNode("Spawned"), log);
        };

        engine.Host.RunFrames(2);

        // Start, frame and late all come from the second frame. A late hook in the first frame
        // would appear between enabled and start.
        Assert.Equal(["Spawned:wake", "Spawned:enabled", "Spawned:start", "Spawned:frame", "Spawned:late"], log.Take());
    }

    [Fact]
    public void Pausing_and_quitting_reach_every_running_behaviour_even_when_one_quits_from_its_pause_handler()
    {
        var first = Probe.Attach(Runtime.CreateNode("First"), log);
        Probe.Attach(Runtime.CreateNode("Second"), log);
        // Disabled before the pause, so it must hear neither pausing nor quitting.
        Probe.Attach(Runtime.CreateNode("Off"), log).Enabled = false;
        first.onHook = (_, hook) =>
        {
            // Quits while the pause is still being passed round, so one round of notifications
            // runs inside another.
            if (hook == "paused") Runtime.Quit();
        };
        log.Take();

        Runtime.SetApplicationPaused(true);
        Runtime.SetApplicationPaused(true);
        Runtime.Quit();

        // The nested quit reaches both probes before the pause goes on to Second. The repeated
        // pause and the second Quit add nothing.
        Assert.Equal(["First:paused", "First:quitting", "Second:quitting", "Second:paused"], log.Take());
        Assert.True(Runtime.QuitRequested);
    }

    private sealed class StepRecorder(HookLog log) : IFixedStepSystem
    {
        public void FixedStep(float seconds) => log.Add("fixed");
    }
}
