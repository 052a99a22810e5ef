using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

/// <summary>
/// Auto's stepping, driven by a scripted frame-time source: each test gives what a frame costs at each step of the
/// ladder (and, where it matters, at which frame), and watches where the governor goes and how often it moves.
/// </summary>
public sealed class FrameBudgetGovernorTests
{
    private const float Budget = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames, each costing what <paramref name="cost"/> says for the frame and the step drawn at.</summary>
    private static Run Drive(FrameBudgetGovernor governor, int frames, Func<int, int, float> cost)
    {
        var run = new Run(FrameBudgetGovernor.Ladder.Count);
        for (var frame = 0; frame < frames; frame++)
        {
            var step = governor.StepIndex;
            var seconds = cost(frame, step);
            run.FramesAt[step]++;
            if (seconds > Budget) run.OverBudget++;
            if (governor.Observe(seconds)) run.Changes.Add((frame, governor.StepIndex));
        }
        return run;
    }

    /// <summary>A scene whose frame costs so many milliseconds at each step (best first), the same every frame but a little noise.</summary>
    private static Func<int, int, float> Costs(params float[] milliseconds) =>
        (frame, step) => milliseconds[step] / 1000f * (1f + 0.04f * ((frame * 7919) % 11 - 5) / 5f);

    [Fact]
    public void An_overloaded_scene_gives_up_quality_before_resolution_and_settles_where_it_fits()
    {
        var governor = new FrameBudgetGovernor();
        // High 40 ms, Medium 24, Low at full size 13 (fits), smaller scales cheaper still.
        var run = Drive(governor, 3000, Costs(40, 24, 13, 10, 8, 6, 5));

        Assert.Equal(new QualityStep(GraphicsQuality.Low, 1f), governor.Current);
        Assert.Equal([1, 2], run.Changes.Select(c => c.Step));
        // Found within a few windows, and steady after it.
        Assert.True(run.Changes[^1].Frame < 120, $"settled at frame {run.Changes[^1].Frame}");
    }

    [Fact]
    public void The_ladder_drops_quality_first_then_the_scale_and_never_goes_past_its_last_step()
    {
        Assert.Equal(
            [GraphicsQuality.High, GraphicsQuality.Medium, GraphicsQuality.Low],
            FrameBudgetGovernor.Ladder.Select(s => s.Quality).Distinct());
        Assert.All(FrameBudgetGovernor.Ladder.Take(3), s => Assert.Equal(1f, s.RenderScale));
        Assert.Equal(FrameBudgetGovernor.Ladder.Select(s => s.RenderScale).OrderDescending(), FrameBudgetGovernor.Ladder.Select(s => s.RenderScale));

        // Far over budget everywhere, each step a fifth cheaper than the one before: it goes all the way down.
        var governor = new FrameBudgetGovernor();
        Drive(governor, 2000, (_, step) => 0.1f * MathF.Pow(0.8f, step));

        Assert.Equal(FrameBudgetGovernor.Ladder.Count - 1, governor.StepIndex);
    }

    [Fact]
    public void A_step_down_that_buys_nothing_is_undone_and_tried_less_and_less_often()
    {
        // A machine short of CPU time: Low costs the same 22 ms at any render scale, over budget at every step.
        var governor = new FrameBudgetGovernor();
        var run = Drive(governor, 20_000, Costs(40, 30, 22, 22, 22, 22, 22));

        Assert.Equal(new QualityStep(GraphicsQuality.Low, 1f), governor.Current);
        // Never below 0.85, and there only for the window that shows it buys nothing, fewer times as it goes on.
        Assert.DoesNotContain(run.Changes, c => c.Step > 3);
        Assert.InRange(run.Changes.Count(c => c.Step == 3), 1, 16);
        Assert.True(run.FramesAt[3] < 20_000 / 20, $"{run.FramesAt[3]} frames drawn smaller for nothing");
    }

    [Fact]
    public void A_step_just_over_budget_is_tried_again_less_and_less_often()
    {
        // Low at full size costs 18 ms (over), at 0.85 it costs 9 ms: clear room, so the climb tempts it forever.
        var governor = new FrameBudgetGovernor(start: 3);
        var run = Drive(governor, 20_000, Costs(40, 30, 18, 9, 8, 6, 5));

        var climbs = run.Changes.Count(c => c.Step == 2);
        Assert.InRange(climbs, 1, 16);
        // The gaps between tries grow: each failure bars the climb for twice as long as the last.
        var tries = run.Changes.Where(c => c.Step == 2).Select(c => c.Frame).ToArray();
        for (var i = 2; i < tries.Length && tries[i] - tries[i - 1] < 96 * FrameBudgetGovernor.WindowFrames; i++)
            Assert.True(tries[i] - tries[i - 1] > tries[i - 1] - tries[i - 2], $"tries at {string.Join(", ", tries)}");
        Assert.True(run.FramesAt[2] < 20_000 / 20, $"{run.FramesAt[2]} frames drawn at the step that does not fit");
        Assert.DoesNotContain(run.Changes, c => c.Step < 2);
    }

    [Fact]
    public void A_lighter_scene_climbs_back_to_the_top_and_a_heavier_one_sends_it_down_again()
    {
        var governor = new FrameBudgetGovernor();
        float[] heavy = [40, 24, 13, 10, 8, 6, 5];
        float[] light = [6, 5, 4, 4, 3, 3, 3];
        var run = Drive(governor, 3000, (frame, step) => (frame is >= 1000 and < 2000 ? light : heavy)[step] / 1000f);

        Assert.Contains(run.Changes, c => c.Frame is >= 1000 and < 2000 && c.Step == 0);
        Assert.Equal(2, governor.StepIndex);
        // Down twice at the start, and no climb before the scene got lighter.
        Assert.Equal([1, 2], run.Changes.Where(c => c.Frame < 1000).Select(c => c.Step));
    }

    [Fact]
    public void Lone_slow_frames_and_frames_that_are_no_time_move_nothing()
    {
        var governor = new FrameBudgetGovernor();
        // 8 ms frames with a 200 ms one every 25th (a load, a collection), and clock faults in between.
        var run = Drive(governor, 5000, (frame, _) => frame % 25 == 0 ? 0.2f : frame % 31 == 0 ? float.NaN : frame % 37 == 0 ? -1f : frame % 41 == 0 ? 0f : 0.008f);
        governor.Observe(float.PositiveInfinity);

        Assert.Empty(run.Changes);
        Assert.Equal(0, governor.StepIndex);
    }

    [Fact]
    public void Frames_held_at_the_display_by_vsync_are_in_budget_and_frames_that_miss_it_are_not()
    {
        var held = new FrameBudgetGovernor();
        // Presenting waits for the display: every frame measures the budget itself, give or take a little.
        var run = Drive(held, 3000, (frame, _) => Budget * (1f + 0.01f * ((frame * 31) % 5 - 2) / 2f));
        Assert.Empty(run.Changes);

        var missing = new FrameBudgetGovernor();
        // One frame in three misses the display and waits for the next one.
        Drive(missing, 200, (frame, step) => step == 0 && frame % 3 == 0 ? 2 * Budget : Budget);
        Assert.Equal(1, missing.StepIndex);
    }

    [Fact]
    public void A_sudden_heavy_load_steps_down_at_once_without_waiting_for_a_whole_window()
    {
        var governor = new FrameBudgetGovernor();
        var run = Drive(governor, 200, (frame, step) => frame < 100 ? 0.008f : step == 0 ? 0.05f : 0.012f);

        var first = Assert.Single(run.Changes);
        Assert.InRange(first.Frame, 100, 100 + FrameBudgetGovernor.QuickFrames);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1f / 60f, -1)]
    [InlineData(1f / 60f, 7)]
    public void A_budget_or_start_out_of_range_is_refused(float budget, int start) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameBudgetGovernor(budget, start));

    private sealed class Run(int steps)
    {
        public List<(int Frame, int Step)> Changes { get; } = [];

        public int[] FramesAt { get; } = new int[steps];

        public int OverBudget { get; set; }
    }
}
