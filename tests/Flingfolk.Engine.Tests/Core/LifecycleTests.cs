using System.Collections;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _engine = new();
    private readonly HookLog _log = new();

    public void Dispose() => _engine.Dispose();

    private Runtime Runtime => _engine.Runtime;

    [Fact]
    public void An_instantiated_tree_wakes_every_behaviour_before_enabling_any_and_starts_once()
    {
        var template = Template.Build("Root", root =>
        {
            Probe.Attach(root, _log);
            Probe.Attach(root.AddChild("Child"), _log);
        });

        Runtime.Instantiate(template);
        Assert.Equal(["Root:wake", "Child:wake", "Root:enabled", "Child:enabled"], _log.Take());

        _engine.Host.RunFrames(2);
        Assert.Equal(
            [
                "Root:start", "Child:start", "Root:frame", "Child:frame", "Root:late", "Child:late",
                "Root:frame", "Child:frame", "Root:late", "Child:late",
            ],
            _log.Take());
    }

    [Fact]
    public void A_frame_runs_starts_fixed_steps_frame_hooks_routines_late_hooks_tweens_end_of_frame_then_destruction()
    {
        using var engine = new EngineHost(secondsPerFrame: 0.02f);
        var runtime = engine.Runtime;
        runtime.AddFixedStepSystem(new StepRecorder(_log));
        var probe = Probe.Attach(runtime.CreateNode("A"), _log);
        var doomed = runtime.CreateNode("Doomed");
        Probe.Attach(doomed, null).onHook = (_, hook) =>
        {
            if (hook == "destroyed") _log.Add("destroyed");
        };
        _log.Take();

        probe.StartRoutine(Steps());
        runtime.Tweens.To(() => 0f, _ => _log.Add("tween"), 1f, 10f);
        runtime.Destroy(doomed);
        engine.Host.RunFrame();

        Assert.Equal(
            ["A:start", "fixed", "A:frame", "routine", "A:late", "tween", "end of frame, doomed alive: True", "destroyed"],
            _log.Take());
        Assert.False(EngineObject.Exists(doomed));

        IEnumerator Steps()
        {
            yield return null;
            _log.Add("routine");
            yield return Wait.EndOfFrame;
            _log.Add($"end of frame, doomed alive: {EngineObject.Exists(doomed)}");
        }
    }

    [Fact]
    public void A_disabled_behaviour_on_an_active_node_wakes_but_is_not_enabled_and_re_enabling_never_starts_twice()
    {
        var node = Runtime.CreateNode("A");
        node.SetActive(false);
        var probe = Probe.Attach(node, _log);
        probe.Enabled = false;
        Assert.Empty(_log.Take());

        node.SetActive(true);
        _engine.Host.RunFrame();
        Assert.Equal(["A:wake"], _log.Take());
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        _engine.Host.RunFrame();
        Assert.Equal(["A:enabled", "A:start", "A:frame", "A:late"], _log.Take());

        probe.Enabled = false;
        probe.Enabled = true;
        _engine.Host.RunFrame();
        Assert.Equal(["A:disabled", "A:enabled", "A:frame", "A:late"], _log.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_behaviours_below_and_stops_their_routines_for_good()
    {
        var parent = Runtime.CreateNode("Parent");
        var child = Runtime.CreateNode("Child", parent);
        var probe = Probe.Attach(child, _log);
        var ticks = 0;
        var routine = probe.StartRoutine(CountFrames());
        _engine.Host.RunFrames(2);
        Assert.Equal(2, ticks);
        _log.Take();

        parent.SetActive(false);
        Assert.Equal(["Child:disabled"], _log.Take());
        Assert.True(routine.IsFinished);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        _engine.Host.RunFrames(3);
        Assert.Empty(_log.Take());

        parent.SetActive(true);
        _engine.Host.RunFrame();
        Assert.Equal(["Child:enabled", "Child:frame", "Child:late"], _log.Take());
        Assert.Equal(2, ticks);

        IEnumerator CountFrames()
        {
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
        Probe.Attach(live, _log);
        Assert.Equal(["Live:wake", "Live:enabled"], _log.Take());

        var hidden = Runtime.CreateNode("Hidden");
        hidden.SetActive(false);
        Probe.Attach(Runtime.CreateNode("Below", hidden), _log);
        Assert.Empty(_log.Take());

        hidden.SetActive(true);
        Assert.Equal(["Below:wake", "Below:enabled"], _log.Take());
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_hook_gets_no_late_frame_before_its_start()
    {
        var spawner = Probe.Attach(Runtime.CreateNode("Spawner"), null);
        spawner.onHook = (self, hook) =>
        {
            if (hook == "frame" && Runtime.Time.FrameCount == 1) Probe.Attach(Runtime.CreateNode("Spawned"), _log);
        };

        _engine.Host.RunFrames(2);

        Assert.Equal(["Spawned:wake", "Spawned:enabled", "Spawned:start", "Spawned:frame", "Spawned:late"], _log.Take());
    }

    [Fact]
    public void Pausing_and_quitting_reach_every_running_behaviour_even_when_one_quits_from_its_pause_handler()
    {
        var first = Probe.Attach(Runtime.CreateNode("First"), _log);
        Probe.Attach(Runtime.CreateNode("Second"), _log);
        Probe.Attach(Runtime.CreateNode("Off"), _log).Enabled = false;
        first.onHook = (_, hook) =>
        {
            if (hook == "paused") Runtime.Quit();
        };
        _log.Take();

        Runtime.SetApplicationPaused(true);
        Runtime.SetApplicationPaused(true);
        Runtime.Quit();

        Assert.Equal(["First:paused", "First:quitting", "Second:quitting", "Second:paused"], _log.Take());
        Assert.True(Runtime.QuitRequested);
    }

    private sealed class StepRecorder(HookLog log) : IFixedStepSystem
    {
        public void FixedStep(float seconds) => log.Add("fixed");
    }
}
