using System.Numerics;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Camera;

/// <summary>
/// Every stage of every shipped level, at window shapes from 4:3 to 21:9: where the stage starts (the camera at the
/// stage's point, the crowd at rest), the crowd and the stage's hole lie inside the screen with a margin and above
/// the meter at the bottom; on the first stage the club does too.
/// </summary>
public sealed class LevelFramingTests
{
    // Fractions of the window. Below MaxY sit the meter, its caption and the corner labels.
    private const float MinX = 0.04f;
    private const float MaxX = 0.96f;
    private const float MinY = 0.08f;
    private const float MaxY = 0.74f;

    // The collider is the opening; the rim drawn around it reaches this far beyond it.
    private const float RimWidth = 0.6f;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    public void The_crowd_the_club_and_the_current_hole_are_in_view_at_the_start_of_every_stage(int width, int height)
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
                var where = $"level {level + 1} stage {stage + 1} at {width}x{height}";
                Check(game, where, "the crowd", CrowdPoints(game), faults);
                Check(game, where, "the hole", HolePoints(game.Flow.levelStages[stage].hole!), faults);
                if (stage == 0 && game.Runtime.FindFirst<Klushka>() is { } club)
                    Check(game, where, "the club", [club.Node.WorldPosition, club.Node.WorldPosition + new Vector3(0, 3.2f, 0)], faults);
            }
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

    private static List<Vector3> CrowdPoints(ShippedGame game)
    {
        var points = new List<Vector3>();
        foreach (var boid in game.Crowd.boids)
        foreach (var body in boid.playerController!.playerPhysics!.rigidbodies)
            points.Add(body.Node.WorldPosition);
        Assert.NotEmpty(points);
        return points;
    }

    private static List<Vector3> HolePoints(Hole hole)
    {
        var box = hole.Node.GetComponent<BoxCollider>()!;
        var half = box.size * 0.5f + new Vector3(RimWidth, 0, RimWidth);
        var points = new List<Vector3>();
        for (var corner = 0; corner < 8; corner++)
        {
            var local = box.center + new Vector3(
                (corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            points.Add(Vector3.Transform(local * hole.Node.LossyScale, hole.Node.WorldRotation) + hole.Node.WorldPosition);
        }
        return points;
    }

    private static void Check(ShippedGame game, string where, string what, List<Vector3> points, List<string> faults)
    {
        var screen = game.Runtime.Screen;
        var camera = ScreenProjection.MainCamera(game.Runtime)!;
        foreach (var point in points)
        {
            if (!ScreenProjection.WorldToScreen(camera, screen, point, out var pixel))
            {
                faults.Add($"{where}: {what} is behind the camera");
                return;
            }
            var x = pixel.X / screen.Width;
            var y = pixel.Y / screen.Height;
            if (x is < MinX or > MaxX || y is < MinY or > MaxY)
            {
                faults.Add($"{where}: {what} reaches ({x:F2}, {y:F2}) of the window, outside ({MinX}..{MaxX}, {MinY}..{MaxY})");
                return;
            }
        }
    }
}
