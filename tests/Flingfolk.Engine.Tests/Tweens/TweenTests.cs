/*
 * Checks the life of a tween from its first update to its completion, its kill or the loss of its
 * node. Each test starts tweens through Runtime.Tweens, lets the shared EngineHost run frames, and
 * then looks at the tweened value, the completion callback and the number of tweens still held.
 * Time moves only when the host runs frames, so each expected value follows from a frame count at
 * 1/60 s per frame.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Tests.Core;
using Flingfolk.Engine.Tweens;

namespace Flingfolk.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    /// <summary>
    /// Allows a distance of 1e-4, because a world position computed through a rotated parent
    /// carries float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    public void Moving_a_world_position_lands_on_the_goal_at_the_duration_with_the_default_ease(float duration, int frames)
    {
        // The parent is shifted and turned a quarter circle, so writing the goal as a local
        // position would put the node in the wrong place. The node starts at the parent's origin,
        // which is why the expected path begins at parent.WorldPosition.
        var parent = Runtime.CreateNode("Parent");
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var node = Runtime.CreateNode("Node", parent);
        var goal = new Vector3(5, 10, 0);
        var completions = 0;
        var tween = Runtime.Tweens.MoveWorldPosition(node, goal, duration).OnComplete(() => completions++);

        engine.Host.RunFrames(frames / 2);
        Near(parent.WorldPosition + (goal - parent.WorldPosition) * EaseCurves.Evaluate(TweenRunner.DefaultEase, 0.5f), node.WorldPosition);

        // Stops one frame short of the duration: for 0.3 s that is 9 + 8 = 17 of 18 frames, so
        // finishing early would show here.
        engine.Host.RunFrames(frames / 2 - 1);
        Assert.False(tween.IsFinished);
        Assert.NotEqual(goal, node.WorldPosition);

        engine.Host.RunFrame();
        Assert.True(tween.IsFinished);
        Near(goal, node.WorldPosition);
        Assert.Equal(1, completions);

        // Further frames would expose a callback that fires again or a finished tween that is
        // still held.
        engine.Host.RunFrames(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void Of_two_tweens_on_one_node_the_later_one_wins()
    {
        var node = Runtime.CreateNode("Node");
        var done = new List<string>();
        Runtime.Tweens.MoveWorldPosition(node, new Vector3(10, 0, 0), 0.5f).OnComplete(() => done.Add("first"));
        Runtime.Tweens.MoveWorldPosition(node, new Vector3(0, 5, 0), 0.5f).OnComplete(() => done.Add("second"));

        // Both tweens write the same position in each frame, and the later one writes last. The
        // earlier one is not cancelled, so both still complete, in the order they were made.
        engine.Host.RunSeconds(1f);

        Assert.Equal(new Vector3(0, 5, 0), node.WorldPosition);
        Assert.Equal(["first", "second"], done);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_on_a_destroyed_node_stops_without_completing(bool destroyParent)
    {
        var parent = Runtime.CreateNode("Parent");
        var node = Runtime.CreateNode("Node", parent);
        var completed = false;
        var tween = Runtime.Tweens.MoveWorldPosition(node, new Vector3(10, 0, 0), 0.5f).OnComplete(() => completed = true);
        engine.Host.RunFrames(5);

        // Destroying the parent takes the child node with it, so the tween must end in both cases.
        Runtime.Destroy(destroyParent ? parent : node);
        engine.Host.RunSeconds(1f);

        Assert.True(tween.IsFinished);
        Assert.False(completed);
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void A_killed_tween_stays_where_it_is_and_does_not_complete()
    {
        var value = 0f;
        var completed = false;
        var tween = Runtime.Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => completed = true);
        engine.Host.RunFrames(10);
        // Ten of 60 frames have run, so the tween is part way and any later write would change
        // this value.
        var reached = value;

        tween.Kill();
        engine.Host.RunSeconds(2f);

        Assert.Equal(reached, value);
        Assert.False(completed);
    }

    [Fact]
    public void An_unscaled_tween_runs_while_game_time_stands_still()
    {
        Runtime.Time.TimeScale = 0;
        var scaled = 0f;
        var unscaled = 0f;
        Runtime.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Runtime.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaled();

        engine.Host.RunFrames(30);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void A_tween_starts_from_the_value_it_finds_on_its_first_update()
    {
        var value = 0f;
        // The start is read at the first update, when the value is 4: half of the way to 10 gives
        // 4 + 6 * 0.5 = 7. A start taken at creation would give 5.
        Runtime.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        value = 4f;

        engine.Host.RunFrames(30);

        Assert.Equal(7f, value, 3);
    }
}
