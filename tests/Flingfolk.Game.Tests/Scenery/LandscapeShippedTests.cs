/*
 * Runs whole games on the shipped content and checks the landscape built around each level: where
 * props stand, which world's set they come from, what they cost to draw and how they move. The
 * clearance tests work in the ground plane, with positions flattened to X and Z. ShapesUnder turns
 * the course into boxes, SightTargets turns the boxes into points, and CameraPositions supplies
 * the eyes. A prop passes when its radius fits in the gap to each box and to each line from eye to
 * point. Placements is matched by index to MadeNodes after its first node, which is the ground.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Scenery;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Scenery;

/// <summary>
/// The shipped landscapes, checked from the outside: each prop's footprint is measured against the course's shapes
/// and against straight sight lines from every place the camera stands to points all over the course.
/// </summary>
public sealed class LandscapeShippedTests
{
    /// <summary>
    /// Read from the shipped level list, so a level added there gets its own test rows without a
    /// change here.
    /// </summary>
    private static int ShippedLevelCount =>
        new Engine.Content.AssetStore(PhysicsLevel.ContentRoot).Load<LevelsDataSO>("Data/LevelsData").levels.Count;

    /// <summary>The shipped levels, one row each (the 4:3 rows are a class of their own, so the two run side by side).</summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 0; level < ShippedLevelCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_prop_stands_on_the_course_or_in_a_sight_line_to_it(int level) => NoPropInTheWay(level, 1280, 720);

    /// <summary>
    /// Shared with the 4:3 class. The size is a parameter because the eyes are read from the live
    /// rig, so each window shape is checked with the camera offset it really has.
    /// </summary>
    internal static void NoPropInTheWay(int level, int width, int height)
    {
        using var game = new ShippedGame(width, height);
        game.PlayLevel(level);
        var landscape = LandscapeOf(game);
        var root = SingleLevelRoot(game);
        var shapes = ShapesUnder(root);
        var eyes = CameraPositions(game);

        // Without this, a landscape with no props would pass, as the loop below would have nothing
        // to check.
        Assert.NotEmpty(landscape.Placements);
        var sightTargets = SightTargets(shapes);
        foreach (var prop in landscape.Placements)
        {
            var ground = Flat(prop.Position);
            foreach (var (centre, half) in shapes)
                Assert.True(DistanceFromBox(ground, centre, half) >= prop.Radius, $"{Describe(prop)} overlaps the course shape at {centre}.");
            // Flat sight lines ignore height, so they would reject a cloud far above the view. A
            // sky prop must instead be higher than each eye, though it still has to clear the
            // course boxes above.
            if (IsSky(landscape, prop))
            {
                Assert.All(eyes, eye => Assert.True(prop.Position.Y > eye.Y, $"{Describe(prop)} is not above the camera at {eye}."));
                continue;
            }
            // Height plays no part here, so even a low prop that a camera could see over fails if
            // its circle touches the line on the ground.
            foreach (var eye in eyes)
            {
                foreach (var target in sightTargets)
                {
                    var gap = DistanceToSegment(ground, Flat(eye), target);
                    Assert.True(gap >= prop.Radius, $"{Describe(prop)} stands {gap:0.##} from the sight line {eye} -> {target}.");
                }
            }
        }
    }

    [Theory]
    [InlineData(0, "Props/Scenery/Worlds/Meadow")]
    [InlineData(1, "Props/Scenery/Worlds/Canyon")]
    [InlineData(2, "Props/Scenery/Worlds/Frost")]
    public void A_level_is_dressed_in_its_world_s_scenery_and_the_menu_keeps_the_first_world_s(int level, string expected)
    {
        var store = new Engine.Content.AssetStore(PhysicsLevel.ContentRoot);
        var data = new GameData();
        foreach (var world in new[] { "Meadow", "Canyon", "Frost" })
            data.levelsData.worlds.Add(new WorldData { name = world.ToUpperInvariant(), scenery = store.Load<ScenerySet>("Props/Scenery/Worlds/" + world) });
        // The three levels share one template and differ only in their world index, so a
        // difference in scenery can come only from the world.
        for (var w = 0; w < 3; w++)
            data.levelsData.levels.Add(new LevelDataSO { levelTemplate = store.Load<Engine.Templates.Template>("Levels/Level01"), world = w });

        using var game = new ShippedGame(catalogue: data);
        game.BootMenu();
        game.Host.RunFrames(2);
        // Checked before a level is played, so for levels 1 and 2 the later check also proves that
        // the scenery changes from the menu's set.
        Assert.Equal("Props/Scenery/Worlds/Meadow", LandscapeOf(game).Scenery.AssetName);
        game.PlayLevel(level);
        var landscape = LandscapeOf(game);

        Assert.Equal(expected, landscape.Scenery.AssetName);
        Assert.Same(landscape.Scenery.groundMaterial, landscape.MadeNodes[0].GetComponent<MeshRenderer>()!.material);
        var used = landscape.Scenery.layers.SelectMany(l => l.templates).Select(t => t.AssetName).ToHashSet();
        Assert.NotEmpty(landscape.Placements);
        Assert.All(landscape.Placements, p => Assert.Contains(landscape.Scenery.layers[p.Layer].templates[p.Template].AssetName, used));
        Assert.Empty(landscape.Node.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    [Fact]
    public void The_landscape_is_looks_only_and_within_its_draw_budget()
    {
        using var game = new ShippedGame();
        game.PlayLevel(2);
        var node = LandscapeOf(game).Node;

        Assert.Empty(node.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(node.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        // Inactive nodes count too, so hidden renderers cannot slip past the budget. The lower
        // limit of 40 catches a landscape that came out nearly empty.
        var draws = node.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count;
        Assert.InRange(draws, 40, Landscape.MostDraws);
    }

    [Fact]
    public void One_seed_gives_one_scatter_on_any_screen()
    {
        // Starts and disposes a whole game per call and copies the placements into a new list, so
        // the result can be compared after that game is gone.
        List<SceneryPlacement> Scatter(int width, int height)
        {
            using var game = new ShippedGame(width, height);
            game.PlayLevel(4);
            return [.. LandscapeOf(game).Placements];
        }

        var wide = Scatter(1280, 720);
        // The repeat at the same size shows that the scatter is repeatable at all; the 4:3 and
        // 20:9 sizes after it then show that the screen has no influence.
        Assert.Equal(wide, Scatter(1280, 720));
        Assert.Equal(wide, Scatter(1024, 768));
        Assert.Equal(wide, Scatter(2400, 1080));
    }

    [Fact]
    public void Clouds_drift_by_game_time_and_ground_props_stay_put()
    {
        using var game = new ShippedGame();
        game.PlayLevel(0);
        var landscape = LandscapeOf(game);
        // The first made node is the ground, which has no placement. Skipping it lines up made[i]
        // with Placements[i], which the loop below relies on.
        var made = landscape.MadeNodes.Skip(1).ToList();
        var before = made.Select(n => n.WorldPosition).ToList();
        var start = game.Now;

        game.Host.RunFrames(60);

        // The elapsed time is measured rather than taken as 60 frames of 1/60 s, so the expected
        // drift follows the game's own clock.
        var seconds = (float)(game.Now - start);
        Assert.True(seconds > 0.5f);
        for (var i = 0; i < made.Count; i++)
        {
            // Drift is a speed along X, so a layer with drift 0 expects no movement and the same
            // check serves clouds and ground props.
            var layer = landscape.Scenery.layers[landscape.Placements[i].Layer];
            var moved = made[i].WorldPosition - before[i];
            Assert.Equal(0f, moved.Y, 4);
            Assert.Equal(0f, moved.Z, 4);
            // A cloud that crossed the end of its band comes back at the other end; none is near it in one second.
            Assert.Equal(layer.drift * seconds, moved.X, 3);
        }
        // If no layer drifted, the loop would only have shown that nothing moves.
        Assert.Contains(landscape.Scenery.layers, l => l.drift != 0f);
    }

    [Fact]
    public void The_menu_backdrop_gets_a_landscape_clear_of_its_camera_view()
    {
        using var game = new ShippedGame();
        game.BootMenu();
        game.Host.RunFrames(2);
        var landscape = LandscapeOf(game);
        var eye = game.Runtime.FindFirst<Engine.Rendering.Camera>()!.Node.WorldPosition;
        var shapes = new List<(Vector2, Vector2)>();
        foreach (var renderer in game.Runtime.FindAll<MeshRenderer>())
        {
            // The landscape's own renderers are left out because a prop used as its own sight
            // target would lie at distance 0 from the line and fail.
            if (!IsUnder(renderer.Node, landscape.Node)) shapes.Add(BoxOf(renderer.Node));
        }

        Assert.NotEmpty(landscape.Placements);
        foreach (var prop in landscape.Placements.Where(p => !IsSky(landscape, p)))
        {
            foreach (var target in SightTargets(shapes))
                Assert.True(DistanceToSegment(Flat(prop.Position), Flat(eye), target) >= prop.Radius, $"{Describe(prop)} is in the menu camera's view of {target}.");
        }
    }

    private static Landscape LandscapeOf(ShippedGame game) =>
        game.Runtime.FindFirst<Landscape>() ?? throw new InvalidOperationException("No landscape in the scene.");

    private static Node SingleLevelRoot(ShippedGame game) => game.Runtime.FindFirst<LevelConfiguration>()!.Node;

    private static bool IsSky(Landscape landscape, SceneryPlacement prop) => landscape.Scenery.layers[prop.Layer].inSky;

    private static string Describe(SceneryPlacement prop) => $"prop {prop.Template} of layer {prop.Layer} at {prop.Position} (radius {prop.Radius:0.##})";

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Walks up the parents to the root; a node counts as being under itself.
    /// </summary>
    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }

    /// <summary>Every drawn or colliding shape of the level as a ground box, taken generously (its half-diagonal every way).</summary>
    private static List<(Vector2 Centre, Vector2 Half)> ShapesUnder(Node root)
    {
        var shapes = new List<(Vector2, Vector2)>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) shapes.Add(BoxOf(renderer.Node));
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true)) shapes.Add(BoxOf(collider.Node));
        return shapes;
    }

    /// <summary>
    /// Takes the mesh as one unit wide at scale 1. A scale of (3, 4, 12) gives halves of 1.5 and 6
    /// when the node has no rotation. With any rotation it gives 6.5 both ways, half the full
    /// diagonal of 13, which covers the shape however it is turned.
    /// </summary>
    private static (Vector2, Vector2) BoxOf(Node node)
    {
        var scale = Vector3.Abs(node.LossyScale);
        var turned = node.WorldRotation.IsIdentity;
        var half = turned ? new Vector2(scale.X, scale.Z) * 0.5f : new Vector2(scale.Length() * 0.5f);
        return (Flat(node.WorldPosition), half);
    }

    /// <summary>
    /// Zero for a point inside or on the edge. For a box at the origin with halves (2, 1), the
    /// point (5, 0) is 3 away: X is 3 beyond the edge, and the negative Y part is raised to 0.
    /// </summary>
    private static float DistanceFromBox(Vector2 p, Vector2 centre, Vector2 half) =>
        Vector2.Max(Vector2.Abs(p - centre) - half, Vector2.Zero).Length();

    /// <summary>Corners, edge middles and centre of every shape: the course points a camera must see.</summary>
    private static List<Vector2> SightTargets(List<(Vector2 Centre, Vector2 Half)> shapes)
    {
        var targets = new List<Vector2>();
        foreach (var (c, h) in shapes)
        {
            // The steps -1, 0 and 1 on both axes give nine points for each shape.
            for (var i = -1; i <= 1; i++)
            {
                for (var j = -1; j <= 1; j++) targets.Add(c + new Vector2(i * h.X, j * h.Y));
            }
        }
        return targets;
    }

    /// <summary>Where the camera stands for each stage and for the final view, worked out from the live rig.</summary>
    private static List<Vector3> CameraPositions(ShippedGame game)
    {
        var eye = game.Runtime.FindFirst<Engine.Rendering.Camera>()!.Node;
        var rig = game.Runtime.FindFirst<FollowCamera>()!.Node;
        // The camera's offset from its rig is taken once and added to each stage's camera point,
        // so the stages need not be played through. This holds as long as the offset is the same
        // at each stage.
        var fromRig = eye.WorldPosition - rig.WorldPosition;
        var stages = game.Flow.levelStages;
        var eyes = stages.Select(s => s.cameraPoint!.WorldPosition + fromRig).ToList();
        // The final view goes in after the stage eyes, and the midpoints after that. With three
        // stages the eyes are 0 to 2, the final view is 3 and the midpoints are 4 and 5; the loop
        // stops at the stage count, so the final view gets no midpoint.
        eyes.Add(stages[^1].hole!.Node.WorldPosition + FlowManager.FinalViewOffset + fromRig);
        // The glide between two stages passes over the ground between their points.
        for (var i = 1; i < stages.Count; i++) eyes.Add((eyes[i - 1] + eyes[i]) * 0.5f);
        return eyes;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends. From (0, 0) to (10, 0), the point (3, 4)
    /// has t = 0.3 and distance 4, while (-3, 4) is clamped to the start and has distance 5. When
    /// both ends coincide, t is 0, which avoids dividing zero by zero.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
