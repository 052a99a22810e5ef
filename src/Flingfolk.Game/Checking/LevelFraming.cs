using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;

namespace Flingfolk.Game.Checking;

/// <summary>
/// What a player must see at the start of every stage, at window shapes from 4:3 to 21:9: the crowd and the stage's
/// hole inside the window with a margin and above the meter at the bottom, the club too on the first stage, and,
/// anywhere in the window, the hole's flag and every prop the stage's throw meets on its way to the hole (spinners
/// over their whole turn, gates, buttons, barrels, coins, guns, towers, spawners). Course blocks and death pits are
/// the ground and walls of the course and may run off the window; bystanders stand in fields the crowd lands among,
/// and a field may be wider than a narrow window. A stage may state props outside its view (<see cref="LevelStage.outsideView"/>).
/// This is camera geometry alone: it looks at the running level as it stands, and plays nothing.
/// </summary>
public static class LevelFraming
{
    /// <summary>The window sizes every stage is seen at.</summary>
    public static IReadOnlyList<(int Width, int Height)> Windows =>
        [(800, 600), (1024, 768), (1280, 720), (1920, 1080), (2400, 1080), (2520, 1080)];

    /// <summary>Where the crowd, the club and the hole lie: inside a margin, and above the meter, its caption and the corner labels.</summary>
    public static readonly FramingBounds AimBounds = new(0.04f, 0.96f, 0.08f, 0.74f);

    /// <summary>A prop may stand beside the meter and under the corner labels, but nothing of it may leave the window.</summary>
    public static readonly FramingBounds PropBounds = new(0.01f, 0.99f, 0.02f, 0.98f);

    /// <summary>The hole's collider is its opening; the rim drawn around it reaches this far beyond it.</summary>
    private const float RimWidth = 0.6f;

    /// <summary>A prop this near beyond the hole stands right behind it, where the player looks (a gate, a wall to land against).</summary>
    public const float BeyondHole = 7f;

    /// <summary>How high the club reaches above its foot.</summary>
    private const float ClubHeight = 3.2f;

    /// <summary>Whether a prop of this template is one a throw meets; the rest of the course (blocks, pits) frames the stage and may leave the window.</summary>
    public static bool IsFramedProp(string template) => template is
        "Props/Barrel" or "Props/Canyon/Club" or "Props/Canyon/SpinGate" or "Props/Coin" or "Props/Door" or "Props/Frost/IceCastle"
        or "Props/Frost/IceTurnstile" or "Props/Frost/Watchtower" or "Props/Obstacle" or "Props/PressureButton" or "Props/Rotator"
        or "Props/Turrets/Gun" or "Props/Turrets/Spawner";

    /// <summary>
    /// Looks at stage <paramref name="stage"/> (from 0) of the running level as the main camera shows it now, on the
    /// runtime's window. <paramref name="crowd"/> is where the crowd lies at the stage's start. Each entry of the
    /// stage's <c>outsideView</c> is looked at too: whether it names a prop of this throw, and whether that prop is in
    /// view here after all (<see cref="StaleOutsideView.Among"/> turns what every window saw into stale entries).
    /// </summary>
    public static StageFraming Stage(Runtime runtime, int stage, IReadOnlyList<Vector3> crowd)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(crowd);
        var flow = FlowManager.Instance ?? throw new InvalidOperationException("No level is running.");
        var stages = flow.levelStages;
        var hole = stages[stage].hole ?? throw new InvalidOperationException($"Stage {stage + 1} has no hole.");
        var view = new View(runtime, stage + 1);
        view.Check("the crowd", crowd, AimBounds);
        view.Check("the hole", HolePoints(hole), AimBounds);
        if (stage == 0 && runtime.FindFirst<Klushka>() is { } club)
            view.Check("the club", [club.Node.WorldPosition, club.Node.WorldPosition + new Vector3(0, ClubHeight, 0)], AimBounds);
        view.Check("the flag", MeshPoints(hole.Node, shownOnly: false, "Pole", "Flag"), PropBounds);
        var root = hole.Node.Root;
        var from = stage == 0 ? crowd.Min(p => p.X) : stages[stage - 1].hole!.Node.WorldPosition.X;
        var props = StageProps(root, from, hole.Node.WorldPosition.X + BeyondHole);
        var entries = new List<StatedOutsideView>();
        var stated = new List<OutsideView>();
        var outside = stages[stage].outsideView;
        for (var entry = 0; entry < outside.Count; entry++)
        {
            var node = outside[entry].node;
            var finding = node is null ? OutsideViewFinding.NoNode
                : !props.Contains(node) ? OutsideViewFinding.NotOnTheWay
                : stated.Any(o => ReferenceEquals(o.node, node)) ? OutsideViewFinding.Repeated
                : view.Sees(PropPoints(node), PropBounds) ? OutsideViewFinding.InView
                : OutsideViewFinding.OutOfView;
            if (finding is OutsideViewFinding.InView or OutsideViewFinding.OutOfView) stated.Add(outside[entry]);
            entries.Add(new StatedOutsideView(stage + 1, entry, node is null ? null : Named(node, root), outside[entry].reason, finding));
        }
        foreach (var prop in props)
        {
            if (stated.Any(o => ReferenceEquals(o.node, prop))) continue;
            view.Check(Named(prop, root), PropPoints(prop), PropBounds);
        }
        return new StageFraming(view.Problems, stated, entries);
    }

    /// <summary>A node as the problems name it: its path in the level, and the template that placed it.</summary>
    private static string Named(Node node, Node root) =>
        string.IsNullOrEmpty(node.PlacedFrom) ? $"the node '{node.PathFrom(root)}'" : $"the node '{node.PathFrom(root)}' ({node.PlacedFrom})";

    /// <summary>Where the crowd stands now: every body part of every member.</summary>
    public static List<Vector3> CrowdPoints(CrowdController crowd)
    {
        ArgumentNullException.ThrowIfNull(crowd);
        var points = new List<Vector3>();
        foreach (var boid in crowd.boids)
        {
            if (boid.playerController?.playerPhysics is not { } physics) continue;
            foreach (var body in physics.rigidbodies) points.Add(body.Node.WorldPosition);
        }
        return points;
    }

    /// <summary>The corners of the hole's opening with the rim drawn around it.</summary>
    private static List<Vector3> HolePoints(Hole hole)
    {
        ArgumentNullException.ThrowIfNull(hole);
        var points = new List<Vector3>();
        if (hole.Node.GetComponent<BoxCollider>() is not { } box)
        {
            points.Add(hole.Node.WorldPosition);
            return points;
        }
        var half = box.size * 0.5f + new Vector3(RimWidth, 0, RimWidth);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = box.center + new Vector3(
                (corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            points.Add(Vector3.Transform(local * hole.Node.LossyScale, hole.Node.WorldRotation) + hole.Node.WorldPosition);
        }
        return points;
    }

    /// <summary>
    /// The props between where the stage's throw starts and a little beyond its hole: what a player must see to aim
    /// it. What waits further on shows when the camera moves on. A prop inside another of its kind counts once.
    /// </summary>
    private static List<Node> StageProps(Node root, float from, float to)
    {
        var props = new List<Node>();
        root.VisitDepthFirst(node =>
        {
            if (IsFramedProp(node.PlacedFrom) && node.Parent is { } parent && parent.PlacedFrom != node.PlacedFrom
                && node.ActiveInHierarchy && node.WorldPosition.X >= from && node.WorldPosition.X <= to)
                props.Add(node);
        });
        return props;
    }

    /// <summary>The corners of every shape the prop draws; a spinning prop's over every turn it makes.</summary>
    private static List<Vector3> PropPoints(Node prop)
    {
        var corners = MeshPoints(prop, shownOnly: true);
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
    /// The world corners of the unit shapes drawn at or under <paramref name="root"/>; when names are given, only of
    /// the nodes of those names (a pad has no flag: none).
    /// </summary>
    public static List<Vector3> MeshPoints(Node root, bool shownOnly, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(root);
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

    /// <summary>The main camera on the runtime's window; each thing checked adds at most one problem, at its first point out.</summary>
    private sealed class View(Runtime runtime, int stage)
    {
        private readonly Screen screen = runtime.Screen;
        private readonly Flingfolk.Engine.Rendering.Camera camera = ScreenProjection.MainCamera(runtime) ?? throw new InvalidOperationException("The level has no main camera.");

        public List<FramingProblem> Problems { get; } = [];

        public void Check(string what, IReadOnlyList<Vector3> points, FramingBounds within)
        {
            if (FirstOut(points, within) is { } outside)
                Problems.Add(new FramingProblem(stage, screen.Width, screen.Height, what, outside.X, outside.Y, within));
        }

        /// <summary>Whether every point lies inside <paramref name="within"/>; nothing is recorded.</summary>
        public bool Sees(IReadOnlyList<Vector3> points, FramingBounds within) => FirstOut(points, within) is null;

        /// <summary>Where on the window the first point out of bounds reaches (NaN behind the camera), or null when all are in.</summary>
        private Vector2? FirstOut(IReadOnlyList<Vector3> points, FramingBounds within)
        {
            foreach (var point in points)
            {
                if (!ScreenProjection.WorldToScreen(camera, screen, point, out var pixel)) return new Vector2(float.NaN, float.NaN);
                var x = pixel.X / screen.Width;
                var y = pixel.Y / screen.Height;
                if (!within.Contains(x, y)) return new Vector2(x, y);
            }
            return null;
        }
    }
}
