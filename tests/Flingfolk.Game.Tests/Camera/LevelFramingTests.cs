using Flingfolk.Game.Checking;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Camera;

/// <summary>
/// Every stage of every shipped level, at every window shape <see cref="LevelFraming"/> looks at, reached by playing the
/// designed shot: the crowd as it really lies when the stage starts, seen by the same rule the check runs. A prop
/// out of view that its stage does not state in <c>outsideView</c> fails.
/// </summary>
public sealed class LevelFramingTests
{
    public static TheoryData<int, int> Windows()
    {
        var windows = new TheoryData<int, int>();
        foreach (var (width, height) in LevelFraming.Windows) windows.Add(width, height);
        return windows;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_crowd_the_club_the_current_hole_and_the_props_of_its_throw_are_in_view_at_the_start_of_every_stage(int width, int height)
    {
        int levels;
        using (var probe = new ShippedGame(width, height))
        {
            probe.BootMenu();
            levels = probe.Game.LevelCount;
        }
        // Each level plays in a game of its own, so they play side by side; the faults are listed in level order.
        var faultsByLevel = new List<string>[levels];
        Parallel.For(0, levels, level =>
        {
            var faults = faultsByLevel[level] = [];
            using var game = new ShippedGame(width, height);
            game.PlayLevel(level);
            for (var stage = 0; stage < game.Flow.levelStages.Count; stage++)
            {
                if (stage > 0) ReachStage(game, stage);
                var crowd = LevelFraming.CrowdPoints(game.Crowd);
                Assert.NotEmpty(crowd);
                faults.AddRange(LevelFraming.Stage(game.Runtime, stage, crowd).Problems.Select(p => $"level {level + 1} {p}"));
            }
        });
        var faults = faultsByLevel.SelectMany(f => f).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void Every_holes_flag_stands_clear_of_the_course_blocks()
    {
        int levels;
        using (var probe = new ShippedGame())
        {
            probe.BootMenu();
            levels = probe.Game.LevelCount;
        }
        var faultsByLevel = new List<string>[levels];
        Parallel.For(0, levels, level =>
        {
            using var game = new ShippedGame();
            game.PlayLevel(level);
            faultsByLevel[level] = [.. HoleFlags.Check(game.Flow.levelStages).Select(p => $"level {level + 1} {p}")];
        });
        var faults = faultsByLevel.SelectMany(f => f).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>The designed shot lands the crowd on the previous stage's hole; the camera then glides to the next.</summary>
    private static void ReachStage(ShippedGame game, int stage)
    {
        game.Tap(perfect: true);
        game.RunUntil(() => game.Flow.currentLevelStageIndex == stage && game.Flow.gameFlowState == GameFlowStates.Recumbent,
            $"the crowd to rest on stage {stage + 1}", 4_000);
        game.Host.RunSeconds(FollowCameraGlide);
    }

    private const float FollowCameraGlide = Game.Camera.FollowCamera.GlideTime + 0.1f;
}
