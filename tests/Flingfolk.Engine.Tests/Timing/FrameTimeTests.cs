/*
 * Checks how the engine turns the clock's frame lengths into scaled time, unscaled time and fixed
 * steps. The frame tests run an EngineHost whose clock advances by a chosen amount per frame,
 * register a StepCounter before the first frame so that no step is missed, and read the GameTime
 * values afterwards. The refusal tests need no host and set properties on a bare GameTime.
 */
using Flingfolk.Engine.Tests.Core;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Timing;

public sealed class FrameTimeTests
{
    /// <summary>
    /// The expected steps are frames * secondsPerFrame * timeScale / fixedStep: 60 frames of 1/60 s
    /// at scale 0.5 make 0.5 s of game time, which holds 25 steps of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 0.02f, 60, 50)]
    [InlineData(1f / 60f, 0.5f, 0.02f, 60, 25)]
    [InlineData(1f / 60f, 0f, 0.02f, 60, 0)]
    [InlineData(1f / 30f, 1f, 0.02f, 30, 50)]
    [InlineData(0.02f, 1f, 0.02f, 7, 7)]
    [InlineData(1f / 60f, 1f, 0.01f, 60, 100)]
    public void Fixed_steps_follow_the_game_time_of_the_frames(float secondsPerFrame, float timeScale, float fixedStep, int frames, int steps)
    {
        using var engine = new EngineHost(secondsPerFrame);
        var time = engine.Runtime.Time;
        time.TimeScale = timeScale;
        time.FixedDeltaTime = fixedStep;
        var counter = new StepCounter();
        engine.Runtime.AddFixedStepSystem(counter);

        engine.Host.RunFrames(frames);

        Assert.Equal(steps, counter.Steps.Count);
        Assert.All(counter.Steps, step => Assert.Equal(fixedStep, step));
        Assert.Equal(frames, time.FrameCount);
        Assert.Equal(frames * secondsPerFrame, time.UnscaledTime, 4);
        Assert.Equal(frames * secondsPerFrame * timeScale, time.Time, 4);
        Assert.Equal(secondsPerFrame * timeScale, time.DeltaTime, 6);
        Assert.Equal(secondsPerFrame, time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_long_frame_counts_as_the_maximum_and_runs_a_bounded_number_of_steps_without_a_backlog()
    {
        using var engine = new EngineHost(secondsPerFrame: 2f);
        var time = engine.Runtime.Time;
        var counter = new StepCounter();
        engine.Runtime.AddFixedStepSystem(counter);

        engine.Host.RunFrame();
        // The 2 s frame is cut to the maximum for unscaled time as well as for game time.
        Assert.Equal(time.MaximumDeltaTime, time.UnscaledDeltaTime);
        Assert.Equal(time.MaximumDeltaTime, time.DeltaTime);
        Assert.Equal(time.MaximumDeltaTime, time.Time, 6);
        Assert.Equal(engine.Runtime.Options.MaxFixedStepsPerFrame, counter.Steps.Count);

        // Back to short frames: the steps the long frame could not fit are dropped, not run later.
        engine.Host.Clock.SecondsPerFrame = 0.04f;
        // 0.04 s holds two steps of 0.02 s, so a backlog from the long frame would push the count
        // above the limit plus two.
        engine.Host.RunFrame();
        Assert.Equal(engine.Runtime.Options.MaxFixedStepsPerFrame + 2, counter.Steps.Count);
    }

    [Fact]
    public void A_lowered_maximum_caps_the_frame()
    {
        using var engine = new EngineHost(secondsPerFrame: 0.1f);
        var time = engine.Runtime.Time;
        time.MaximumDeltaTime = 0.05f;

        engine.Host.RunFrames(4);

        Assert.Equal(0.05f, time.DeltaTime);
        // Four frames of 0.1 s, each cut to 0.05 s, give 0.2 s instead of 0.4 s.
        Assert.Equal(0.2, time.Time, 6);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_finite_non_negative_number_is_refused(float timeScale)
    {
        var time = new GameTime();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = timeScale);
        // A refused value must leave the default in place, so the setter has to check before it
        // stores.
        Assert.Equal(1f, time.TimeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void A_fixed_step_that_is_not_positive_is_refused(float step)
    {
        var time = new GameTime();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = step);
        Assert.Equal(0.02f, time.FixedDeltaTime);
    }

    /// <summary>
    /// Keeps the length passed to each step, so one list gives both the number of steps and their
    /// size.
    /// </summary>
    private sealed class StepCounter : IFixedStepSystem
    {
        public List<float> Steps { get; } = [];

        public void FixedStep(float seconds) => Steps.Add(seconds);
    }
}
