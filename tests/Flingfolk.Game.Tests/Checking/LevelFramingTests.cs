using System.Numerics;
using Flingfolk.Game.Checking;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>
/// The framing rule on a shipped level whose first stage is in view (level 14: its button and gate lie on the first
/// throw's way): a prop moved out of the window is named with where it reaches, unless its stage states it outside;
/// a crowd behind the camera is said to be.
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
}
