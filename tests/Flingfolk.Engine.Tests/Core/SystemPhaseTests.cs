/*
 * Registers one system that implements several phase interfaces and checks where each phase falls
 * among a probe's hooks. System and probe share a log, so one frame gives the full order, and a
 * second frame after removal must show the probe alone.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Core;

public sealed class SystemPhaseTests
{
    [Fact]
    public void A_registered_system_runs_each_phase_it_implements_in_frame_order_until_removed()
    {
        // Long enough for two fixed steps in one frame, showing that this phase can repeat while
        // the others run once.
        using var engine = new EngineHost(secondsPerFrame: 0.04f);
        var runtime = engine.Runtime;
        var log = new HookLog();
        var system = new EveryPhase(log);
        runtime.AddSystem(system);
        Probe.Attach(runtime.CreateNode("A"), log);
        log.Take();

        engine.Host.RunFrame();
        // In the frame and late phases, behaviours run before the system.
        Assert.Equal(
            ["input", "A:start", "fixed", "fixed", "A:frame", "frame", "A:late", "late", "end of frame", "pre-draw", "draw"],
            log.Take());

        // Adding twice is an error, but removing twice merely returns false.
        Assert.Throws<InvalidOperationException>(() => runtime.AddSystem(system));
        Assert.True(runtime.RemoveSystem(system));
        Assert.False(runtime.RemoveSystem(system));
        engine.Host.RunFrame();
        Assert.Equal(["A:frame", "A:late"], log.Take());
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
