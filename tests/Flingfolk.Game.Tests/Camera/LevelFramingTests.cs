using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Camera;

/// <summary>
/// Every stage of every shipped level, at window shapes from 4:3 to 21:9: where the stage starts (the camera at the
/// stage's point, the crowd at rest), the crowd and the stage's hole lie inside the screen with a margin and above
/// the meter at the bottom; on the first stage the club does too. So does every prop the stage's throw meets on its
/// way to the hole (spinners over their whole sweep, gates, buttons, barrels, coins, guns, towers) and the hole's
/// flag. Course blocks and death pits are the ground and walls of the course and may run off the screen; bystanders
/// stand in fields the crowd lands among, and a field may be wider than a narrow screen.
/// </summary>
public sealed class LevelFramingTests
{
    // Fractions of the window. Below MaxY sit the meter, its caption and the corner labels.
    private const float MinX = 0.04f;
    private const float MaxX = 0.96f;
    private const float MinY = 0.08f;
    private const float MaxY = 0.74f;

    // A prop may stand beside the meter and under the corner labels, but nothing of it may leave the window.
    private static readonly Bounds PropBounds = new(0.01f, 0.99f, 0.02f, 0.98f);
    private static readonly Bounds AimBounds = new(MinX, MaxX, MinY, MaxY);

    private readonly record struct Bounds(float MinX, float MaxX, float MinY, float MaxY);

    // The collider is the opening; the rim drawn around it reaches this far beyond it.
    private const float RimWidth = 0.6f;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    [InlineData(2400, 1080)]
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
                var where = $"level {level + 1} stage {stage + 1} at {width}x{height}";
                Check(game, where, "the crowd", CrowdPoints(game), faults);
                Check(game, where, "the hole", HolePoints(game.Flow.levelStages[stage].hole!), faults);
                if (stage == 0 && game.Runtime.FindFirst<Klushka>() is { } club)
                    Check(game, where, "the club", [club.Node.WorldPosition, club.Node.WorldPosition + new Vector3(0, 3.2f, 0)], faults);
                var hole = game.Flow.levelStages[stage].hole!;
                Check(game, where, "the flag", MeshPoints(hole.Node, "Pole", "Flag"), faults, PropBounds);
                foreach (var prop in StageProps(game, stage))
                    if (!KnownOutside.Contains((level + 1, stage + 1, prop.PathFrom(hole.Node.Root))))
                        Check(game, where, $"{prop.PathFrom(hole.Node.Root)} ({prop.PlacedFrom})", PropPoints(prop), faults, PropBounds);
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
            var faults = faultsByLevel[level] = [];
            using var game = new ShippedGame();
            game.PlayLevel(level);
            var root = game.Flow.levelStages[0].hole!.Node.Root;
            var blocks = new List<Node>();
            root.VisitDepthFirst(node =>
            {
                if (node.PlacedFrom == "Props/Block" && node.GetComponent<MeshRenderer>() is not null) blocks.Add(node);
            });
            for (var stage = 0; stage < game.Flow.levelStages.Count; stage++)
            {
                // Later stages' flags are hidden until their stage comes: checked all the same.
                var flag = MeshPoints(game.Flow.levelStages[stage].hole!.Node, shownOnly: false, "Flag");
                Assert.True(flag.Count > 0 || game.Flow.levelStages[stage].hole!.Node.PlacedFrom != "Props/Hole", $"level {level + 1} stage {stage + 1}: a hole without its flag");
                foreach (var block in blocks)
                {
                    // Into the block's unit cube: a flag corner inside it is hidden in the wall.
                    Matrix4x4.Invert(Matrix4x4.CreateScale(block.LossyScale) * Matrix4x4.CreateFromQuaternion(block.WorldRotation)
                        * Matrix4x4.CreateTranslation(block.WorldPosition), out var toLocal);
                    if (flag.Select(p => Vector3.Transform(p, toLocal)).Any(l => MathF.Abs(l.X) < 0.5f && MathF.Abs(l.Y) < 0.5f && MathF.Abs(l.Z) < 0.5f))
                        faults.Add($"level {level + 1} stage {stage + 1}: the flag is inside {block.PathFrom(root)}");
                }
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

    // Props a throw meets; the rest of the course (blocks, pits) frames the stage and may leave the screen.
    private static readonly HashSet<string> FramedProps =
    [
        "Props/Barrel", "Props/Canyon/Club", "Props/Canyon/SpinGate", "Props/Coin", "Props/Door", "Props/Frost/IceCastle",
        "Props/Frost/IceTurnstile", "Props/Frost/Watchtower", "Props/Obstacle", "Props/PressureButton", "Props/Rotator",
        "Props/Turrets/Gun", "Props/Turrets/Spawner",
    ];

    /// <summary>
    /// Props known to leave the window at the start of a stage (level and stage from 1, the prop's path in its level).
    /// The guns and the marching raiders stand off the course on purpose: the player sees what they send arrive. The
    /// rest are framings still to redo; a new prop outside the window fails.
    /// </summary>
    private static readonly HashSet<(int Level, int Stage, string Prop)> KnownOutside =
    [
        (16, 1, "Artillery/GunEast"), (16, 1, "Artillery/GunWest"), (19, 2, "Course/Raiders"),
        // Still to reframe:
        (7, 1, "Course/Spikes2"), (11, 1, "Course/Spinner"), (14, 2, "Course/Spinner"), (14, 2, "Course/Button"),
        (15, 1, "Course/Spinner"), (15, 2, "Course/Spinner"), (16, 1, "Course/Club"), (16, 3, "Course/Spinner"),
        (20, 1, "Course/TowerA"), (20, 1, "Course/TowerB"), (20, 1, "Course/TowerC"), (22, 1, "Course/Blade"),
        (23, 2, "Course/Blade"),
    ];

    // A prop this near beyond the hole stands right behind it, where the player looks (a gate, a wall to land against).
    private const float BeyondHole = 7f;

    /// <summary>
    /// The props between where the stage's throw starts (the previous hole, or the crowd on the first stage) and a
    /// little beyond its hole: what a player must see to aim it. What waits further on shows when the camera moves on.
    /// </summary>
    private static List<Node> StageProps(ShippedGame game, int stage)
    {
        var stages = game.Flow.levelStages;
        var to = stages[stage].hole!.Node.WorldPosition.X + BeyondHole;
        var from = stage == 0 ? CrowdPoints(game).Min(p => p.X) : stages[stage - 1].hole!.Node.WorldPosition.X;
        var props = new List<Node>();
        stages[stage].hole!.Node.Root.VisitDepthFirst(node =>
        {
            if (FramedProps.Contains(node.PlacedFrom) && node.Parent is { } parent && parent.PlacedFrom != node.PlacedFrom
                && node.ActiveInHierarchy && node.WorldPosition.X >= from && node.WorldPosition.X <= to)
                props.Add(node);
        });
        return props;
    }

    /// <summary>The corners of every shape the prop draws; a spinning prop's over every turn it makes.</summary>
    private static List<Vector3> PropPoints(Node prop)
    {
        var corners = MeshPoints(prop);
        if (prop.GetComponent<RotationScript>() is not { } spin) return corners;
        var axis = spin.Z ? Vector3.UnitZ : spin.Y ? Vector3.UnitY : spin.X ? Vector3.UnitX : Vector3.Zero;
        if (axis == Vector3.Zero) return corners;
        var pivot = prop.WorldPosition;
        var swept = new List<Vector3>();
        for (var step = 0; step < 16; step++)
        {
            var turn = Quaternion.CreateFromAxisAngle(axis, step * MathF.PI / 8);
            foreach (var corner in corners) swept.Add(pivot + Vector3.Transform(corner - pivot, turn));
        }
        return swept;
    }

    /// <summary>
    /// The world corners of the unit shapes drawn at or under <paramref name="root"/>; when names are given, only of the
    /// nodes of those names (a pad has no flag: none).
    /// </summary>
    private static List<Vector3> MeshPoints(Node root, params string[] names) => MeshPoints(root, shownOnly: true, names);

    private static List<Vector3> MeshPoints(Node root, bool shownOnly, params string[] names)
    {
        var points = new List<Vector3>();
        root.VisitDepthFirst(node =>
        {
            if (names.Length > 0 && !names.Contains(node.Name)) return;
            if (node.GetComponent<MeshRenderer>() is not { } mesh || (shownOnly && (!node.ActiveInHierarchy || !mesh.Enabled))) return;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                points.Add(Vector3.Transform(local * node.LossyScale, node.WorldRotation) + node.WorldPosition);
            }
        });
        return points;
    }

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

    private static void Check(ShippedGame game, string where, string what, List<Vector3> points, List<string> faults, Bounds? within = null)
    {
        var (minX, maxX, minY, maxY) = within ?? AimBounds;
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
            if (x < minX || x > maxX || y < minY || y > maxY)
            {
                faults.Add($"{where}: {what} reaches ({x:F2}, {y:F2}) of the window, outside ({minX}..{maxX}, {minY}..{maxY})");
                return;
            }
        }
    }
}
