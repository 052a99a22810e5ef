using System.Numerics;
using Flingfolk.Game.Checking;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>
/// The framing rule on a shipped level whose first stage is in view (level 14: its button lies on the first throw's
/// way, its spinner on the second's): a prop moved out of the window is named with where it reaches, unless its stage
/// states it outside; a crowd behind the camera is said to be; each outsideView entry is found for what it is, and
/// an entry is stale when it states nothing true at some window or is in view at all of them. Flags in blocks too.
/// </summary>
public sealed class LevelFramingTests
{
    private const int Level = 13;

    [Fact]
    public void A_prop_out_of_view_is_named_unless_its_stage_states_it_outside()
    {
        using var game = new ShippedGame(800, 600);
        game.PlayLevel(Level);
        var crowd = LevelFraming.CrowdPoints(game.Crowd);
        Assert.Empty(LevelFraming.Stage(game.Runtime, 0, crowd).Problems);

        var button = game.Flow.levelStages[0].hole!.Node.Root.Find("Course/Button")!;
        button.WorldPosition += new Vector3(0, 60, 0);
        var problem = Assert.Single(LevelFraming.Stage(game.Runtime, 0, crowd).Problems);
        Assert.Equal((1, 800, 600), (problem.Stage, problem.Width, problem.Height));
        Assert.Contains("'Course/Button'", problem.What);
        Assert.True(problem.Y < LevelFraming.PropBounds.MinY, $"reaches {problem.Y} of the window's height");

        var stated = new OutsideView { node = button, reason = OutsideViewReason.ToReframe };
        game.Flow.levelStages[0].outsideView.Add(stated);
        var framing = LevelFraming.Stage(game.Runtime, 0, crowd);
        Assert.Empty(framing.Problems);
        Assert.Same(stated, Assert.Single(framing.StatedOutside));
    }

    [Fact]
    public void A_crowd_behind_the_camera_is_said_to_be()
    {
        using var game = new ShippedGame(800, 600);
        game.PlayLevel(Level);
        var camera = Flingfolk.Engine.Rendering.ScreenProjection.MainCamera(game.Runtime)!.Node.WorldPosition;
        var inFront = LevelFraming.CrowdPoints(game.Crowd);
        // On the line from the crowd through the camera, past it.
        var behind = camera + (camera - inFront[0]);
        Assert.Contains(LevelFraming.Stage(game.Runtime, 0, [.. inFront, behind]).Problems, p => p.What == "the crowd" && p.BehindCamera);
    }

    [Fact]
    public void Each_outsideView_entry_is_found_for_what_it_states()
    {
        using var game = new ShippedGame(800, 600);
        game.PlayLevel(Level);
        var crowd = LevelFraming.CrowdPoints(game.Crowd);
        var root = game.Flow.levelStages[0].hole!.Node.Root;
        var button = root.Find("Course/Button")!;
        (Flingfolk.Engine.Core.Node? Node, OutsideViewFinding Expected)[] entries =
        [
            (button, OutsideViewFinding.InView),
            (root.Find("Course/Spinner"), OutsideViewFinding.NotOnTheWay), // the second throw's
            (root.Find("Course/Ground"), OutsideViewFinding.NotOnTheWay), // a course block, never looked at
            (null, OutsideViewFinding.NoNode),
            (button, OutsideViewFinding.Repeated),
        ];
        game.Flow.levelStages[0].outsideView.AddRange(entries.Select(e => new OutsideView { node = e.Node }));

        var framing = LevelFraming.Stage(game.Runtime, 0, crowd);

        Assert.Equal(entries.Select(e => e.Expected), framing.Entries.Select(e => e.Finding));
        Assert.Equal([0, 1, 2, 3, 4], framing.Entries.Select(e => e.Entry));
        Assert.Equal("the node 'Course/Button' (Props/PressureButton)", framing.Entries[0].Node);
        Assert.Same(button, Assert.Single(framing.StatedOutside).node);

        button.WorldPosition += new Vector3(0, 60, 0);
        var moved = LevelFraming.Stage(game.Runtime, 0, crowd);
        Assert.Equal(OutsideViewFinding.OutOfView, moved.Entries[0].Finding);
        Assert.Empty(moved.Problems);
    }

    public static TheoryData<OutsideViewFinding[], string?> StaleCases() => new()
    {
        // Out of view on one window is reason enough to state it.
        { [OutsideViewFinding.InView, OutsideViewFinding.InView, OutsideViewFinding.InView, OutsideViewFinding.InView, OutsideViewFinding.InView, OutsideViewFinding.OutOfView], null },
        { [.. Enumerable.Repeat(OutsideViewFinding.InView, 6)], "is stated outside the view, but it is in view at every window (800x600, 1024x768, 1280x720, 1920x1080, 2400x1080, 2520x1080)" },
        { [OutsideViewFinding.NotOnTheWay], "it is no prop this stage's throw meets" },
        { [OutsideViewFinding.Repeated, OutsideViewFinding.Repeated], "is stated outside the view again" },
        { [OutsideViewFinding.NoNode], "the entry names no node" },
    };

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void An_entry_is_stale_when_it_states_nothing_true_or_its_prop_is_in_view_at_every_window(OutsideViewFinding[] seen, string? why)
    {
        var windows = seen.Select(finding => new StatedOutsideView(2, 1, "the node 'Course/Spinner' (Props/Canyon/SpinGate)", OutsideViewReason.ToReframe, finding));
        // Another entry out of view everywhere beside it stays.
        var other = Enumerable.Repeat(new StatedOutsideView(2, 0, "the node 'Course/Gun' (Props/Turrets/Gun)", OutsideViewReason.OnPurpose, OutsideViewFinding.OutOfView), 6);

        var stale = StaleOutsideView.Among([.. other, .. windows]);

        if (why is null)
        {
            Assert.Empty(stale);
            return;
        }
        var entry = Assert.Single(stale);
        Assert.Equal((2, 1), (entry.Stage, entry.Entry));
        Assert.Contains(why, entry.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("stage 2: ", entry.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("; remove the entry", entry.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_flag_inside_a_block_or_a_hole_without_its_flag_is_named()
    {
        // Level 11: a backstop right behind the hole, the flag moved to the hole's near corner.
        using var game = new ShippedGame();
        game.PlayLevel(10);
        var stages = game.Flow.levelStages;
        Assert.Empty(HoleFlags.Check(stages));

        var hole = stages[0].hole!.Node;
        var flag = hole.Find("Marker/Flag")!;
        var backstop = hole.Root.Find("Course/Backstop")!;
        var kept = backstop.WorldPosition;
        // The flag's far edge into the backstop, as where the hole's template leaves it.
        backstop.WorldPosition = flag.WorldPosition + new Vector3(0.8f, 0, 0);
        Assert.Equal(new HoleFlagProblem(1, "Stage1/Hole", "Course/Backstop"), Assert.Single(HoleFlags.Check(stages)));

        backstop.WorldPosition = kept;
        flag.Name = "Banner";
        Assert.Equal(new HoleFlagProblem(1, "Stage1/Hole", null), Assert.Single(HoleFlags.Check(stages)));
    }
}
