/*
 * Checks the order in which a runtime calls systems and behaviours within a frame. EveryPhase
 * implements a system interface for each phase and writes one word per call; Probe and Stepper
 * write a behaviour's calls to the same HookLog. A test runs a frame on the headless host and
 * compares what Take returns, which also empties the log for the next frame.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Core;

public sealed class SystemPhaseTests
{
    [Fact]
    public void A_registered_system_runs_each_phase_it_implements_in_frame_order_until_removed()
    {
        // A frame of 0.04 s holds two fixed steps of 0.02 s, hence "fixed" twice below.
        using var engine = new EngineHost(secondsPerFrame: 0.04f);
        var runtime = engine.Runtime;
        var log = new HookLog();
        var system = new EveryPhase(log);
        runtime.AddSystem(system);
        Probe.Attach(runtime.CreateNode("A"), log);
        // Drops the wake and enabled entries that Probe wrote while being attached.
        log.Take();

        engine.Host.RunFrame();
        // The node's start comes after input and before the fixed steps, and in the frame and late
        // phases the behaviour runs before the system.
        Assert.Equal(
            ["input", "A:start", "fixed", "fixed", "A:frame", "frame", "A:late", "late", "end of frame", "pre-draw", "draw"],
            log.Take());

        Assert.Throws<InvalidOperationException>(() => runtime.AddSystem(system));
        Assert.True(runtime.RemoveSystem(system));
        // Removing a system that is no longer registered returns false instead of throwing.
        Assert.False(runtime.RemoveSystem(system));
        engine.Host.RunFrame();
        // No second start: it ran in the first frame.
        Assert.Equal(["A:frame", "A:late"], log.Take());
    }

    [Fact]
    public void A_behaviours_fixed_step_runs_before_each_physics_step_once_it_has_started_and_while_enabled()
    {
        using var engine = new EngineHost(secondsPerFrame: 0.04f);
        var runtime = engine.Runtime;
        var log = new HookLog();
        runtime.AddSystem(new EveryPhase(log));
        var stepper = runtime.CreateNode("A").AddComponent<Stepper>();
        // The log is set only after AddComponent has attached the behaviour, so it may be null
        // until here.
        stepper.log = log;
        log.Take();

        // 0.04 s of frame holds two steps of 0.02 s; the hook runs before the systems' step each time, and a
        // behaviour enabled this frame has its start before the steps, so it gets them.
        engine.Host.RunFrame();
        Assert.Equal(["input", "A:fixed 0.02", "fixed", "A:fixed 0.02", "fixed", "frame", "late", "end of frame", "pre-draw", "draw"], log.Take());

        // Takes away only the behaviour's entries; the system still gets both steps.
        stepper.Enabled = false;
        engine.Host.RunFrame();
        Assert.Equal(["input", "fixed", "fixed", "frame", "late", "end of frame", "pre-draw", "draw"], log.Take());
    }

    private sealed class Stepper : Behaviour
    {
        public HookLog? log;

        /// <summary>
        /// Two decimals in the invariant culture give "0.02" on any machine.
        /// </summary>
        protected internal override void OnFixedStep() =>
            log?.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Node.Name}:fixed {Time.FixedDeltaTime:0.00}"));
    }

    private sealed class EveryPhase(HookLog log)
        : IInputSystem, IFixedStepSystem, IFrameSystem, ILateFrameSystem, IEndOfFrameSystem, IPreDrawSystem, IDrawSystem
    {
        public void AfterInput() => log.Add("input");

        public void FixedStep(float seconds) => log.Add("fixed");

        public void RunFrame() => log.Add("frame");

        public void RunLateFrame() => log.Add("late");

        public void RunEndOfFrame() => log.Add("end of frame");

        public void PrepareDraw() => log.Add("pre-draw");

        public void Draw() => log.Add("draw");
    }
}
