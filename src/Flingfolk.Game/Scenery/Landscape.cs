using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Scenery;

/// <summary>
/// The world around the course: a ground reaching into the fog and layers of props (hills, trees, rocks, clouds)
/// scattered outside the course once its extent is known, clear of every place the camera looks from. Looks only:
/// no colliders, no bodies, and numbers from its own seed, never from the game's random source.
/// </summary>
public sealed class Landscape : Behaviour
{
    /// <summary>The most mesh draws the whole landscape may add to a frame, ground included.</summary>
    public const int MostDraws = 150;

    /// <summary>Seed of the scatter: one seed, one landscape (in a level, the level's index is added, so levels differ).</summary>
    [Limit(0, int.MaxValue)]
    public int seed = 1;

    /// <summary>Build once the level is handed over (level scene), or at start from the scene's own shapes (menu).</summary>
    public bool waitForLevel = true;

    /// <summary>
    /// The ground and the props to scatter. In a level the set of the level's world in the catalogue is used instead,
    /// when the world names one; the menu keeps its own.
    /// </summary>
    public ScenerySet? scenery;

    /// <summary>Radius of the ground around the course's centre; best ending in the fog.</summary>
    [Limit(LimitKind.Size)]
    public float groundRadius = 350f;

    /// <summary>Height of the ground's top: a little under the course, so pits in it stay pits.</summary>
    [Limit(-100, 0)]
    public float groundHeight = -0.6f;

    /// <summary>Extra room kept free around the course and the camera's view of it.</summary>
    [Limit(0, 1000)]
    public float viewMargin = 3f;

    private const float GroundThickness = 0.2f;

    private readonly List<SceneryPlacement> placements = [];
    private readonly List<Viewpoint> viewpoints = [];
    private readonly List<Node> madeNodes = [];
    private Node[] drifting = [];
    private float[] driftBaseX = [];
    private float[] driftSpeed = [];
    private float driftMinX;
    private float driftSpan;
    private float elapsed;
    private bool built;

    /// <summary>Where every prop stands, in the order placed; empty until built.</summary>
    public IReadOnlyList<SceneryPlacement> Placements => placements;

    /// <summary>The places the camera looks from, as the scatter kept clear.</summary>
    public IReadOnlyList<Viewpoint> Viewpoints => viewpoints;

    /// <summary>The set the landscape was built from (empty until built, and when no set was found).</summary>
    public ScenerySet Scenery { get; private set; } = new();

    /// <summary>The course's extent the scatter kept clear of.</summary>
    public CourseBounds Course { get; private set; } = CourseBounds.Empty;

    /// <summary>The nodes made for the landscape (the ground first, then one per placement).</summary>
    public IReadOnlyList<Node> MadeNodes => madeNodes;

    protected override void OnEnabled()
    {
        if (waitForLevel) LevelBuilder.LevelBuildedEvent += OnLevelBuilded;
    }

    protected override void OnDisabled() => LevelBuilder.LevelBuildedEvent -= OnLevelBuilded;

    protected override void OnStart()
    {
        if (!waitForLevel) Build(null);
    }

    private void OnLevelBuilded() => Build(SceneTree.FindFirst<LevelConfiguration>());

    /// <summary>Scatters the landscape around the level of <paramref name="level"/>, or around the whole scene when null.</summary>
    public void Build(LevelConfiguration? level)
    {
        if (built) return;
        built = true;
        Scenery = SetFor(level) ?? new ScenerySet();
        Course = level is not null ? CourseBounds.Of(level.Node) : SceneBounds();
        if (Course.IsEmpty) return;
        GatherViewpoints(level);
        var layers = Scenery.layers;
        var specs = new List<SceneryScatter.Layer>(layers.Count);
        foreach (var layer in layers)
        {
            var radii = new float[layer.templates.Count];
            for (var i = 0; i < radii.Length; i++) radii[i] = SceneryScatter.FootprintOf(layer.templates[i].Root);
            specs.Add(new SceneryScatter.Layer(layer, radii));
        }
        var levelSeed = level is null ? seed : unchecked(seed + (FlowManager.Instance?.currentLevelIndex ?? 0));
        placements.AddRange(SceneryScatter.Place(Course, viewpoints, specs, levelSeed, viewMargin, groundHeight));
        MakeGround();
        MakeProps();
    }

    // The level's index is what the flow manager was handed for this level, so the set follows the level played.
    private ScenerySet? SetFor(LevelConfiguration? level)
    {
        if (level is null) return scenery;
        var index = FlowManager.Instance?.currentLevelIndex ?? 0;
        return Save.Data.GameData?.levelsData.SceneryOf(index) ?? scenery;
    }

    protected override void OnFrame()
    {
        if (drifting.Length == 0) return;
        elapsed += Time.DeltaTime;
        for (var i = 0; i < drifting.Length; i++)
        {
            var node = drifting[i];
            var x = driftMinX + Wrap(driftBaseX[i] - driftMinX + driftSpeed[i] * elapsed, driftSpan);
            var p = node.LocalPosition;
            node.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    private static float Wrap(float value, float span) => span <= 0f ? value : value - MathF.Floor(value / span) * span;

    // The menu has no level root: every shape of the scene but the landscape's own.
    private CourseBounds SceneBounds()
    {
        var bounds = CourseBounds.Empty;
        foreach (var renderer in SceneTree.FindAll<MeshRenderer>()) bounds = Merge(bounds, renderer.Node);
        foreach (var collider in SceneTree.FindAll<Collider>()) bounds = Merge(bounds, collider.Node);
        foreach (var body in SceneTree.FindAll<BodyRenderer>()) bounds = Merge(bounds, body.Node);
        return bounds;
    }

    private CourseBounds Merge(CourseBounds bounds, Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == Node) return bounds;
        }
        return bounds.Union(CourseBounds.OfNode(node));
    }

    /// <summary>
    /// Every place the camera stands in the level: each stage's camera point and the final view after the last hole,
    /// each at the depth offsets of the narrowest and the widest screens, so the scatter is the same on any screen.
    /// </summary>
    private void GatherViewpoints(LevelConfiguration? level)
    {
        viewpoints.Clear();
        var camera = SceneTree.FindFirst<Engine.Rendering.Camera>();
        if (camera is null) return;
        var eye = camera.Node;
        var facing = FacingOf(eye.Forward);
        var rig = eye.GetComponentInParent<FollowCamera>()?.Node;
        if (level is null || rig is null)
        {
            viewpoints.Add(new Viewpoint(eye.WorldPosition, facing));
            return;
        }
        var fromRig = eye.WorldPosition - rig.WorldPosition;
        var depth = eye.GetComponent<CameraOffset>();
        var low = 0f;
        var high = 0f;
        if (depth is not null)
        {
            fromRig.Z -= depth.DepthOffsetFor((float)Screen.Width / Math.Max(Screen.Height, 1));
            low = MathF.Min(depth.minOffsetZ, depth.maxOffsetZ);
            high = MathF.Max(depth.minOffsetZ, depth.maxOffsetZ);
        }
        var stages = level.levelStages;
        for (var i = 0; i < stages.Count; i++)
        {
            if (stages[i].cameraPoint is { } point) AddView(point.WorldPosition + fromRig, low, high, facing);
        }
        if (stages.Count > 0 && stages[^1].hole is { } last) AddView(last.Node.WorldPosition + FlowManager.FinalViewOffset + fromRig, low, high, facing);
    }

    private void AddView(Vector3 at, float low, float high, Vector2 facing)
    {
        viewpoints.Add(new Viewpoint(at + new Vector3(0, 0, low), facing));
        if (high != low) viewpoints.Add(new Viewpoint(at + new Vector3(0, 0, high), facing));
    }

    private static Vector2 FacingOf(Vector3 forward)
    {
        var flat = new Vector2(forward.X, forward.Z);
        return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
    }

    private void MakeGround()
    {
        if (Scenery.groundMaterial is not { } groundMaterial) return;
        var ground = Node.AddChild("Ground");
        var centre = Course.Centre;
        ground.WorldPosition = new Vector3(centre.X, groundHeight - GroundThickness * 0.5f, centre.Y);
        ground.LocalScale = new Vector3(groundRadius * 2f, GroundThickness, groundRadius * 2f);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Cylinder;
        renderer.material = groundMaterial;
        renderer.castShadows = false;
        madeNodes.Add(ground);
    }

    private void MakeProps()
    {
        var drifters = new List<(Node Node, float Speed)>();
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var placement in placements)
        {
            var layer = Scenery.layers[placement.Layer];
            var node = SceneTree.Instantiate(layer.templates[placement.Template], Node);
            node.WorldPosition = placement.Position;
            node.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, placement.Yaw, 0)) * node.LocalRotation;
            node.LocalScale *= placement.Scale;
            madeNodes.Add(node);
            if (layer.drift == 0f) continue;
            drifters.Add((node, layer.drift));
            var reach = Course.Radius + layer.outerDistance;
            minX = MathF.Min(minX, Course.Centre.X - reach);
            maxX = MathF.Max(maxX, Course.Centre.X + reach);
        }
        if (drifters.Count == 0) return;
        drifting = new Node[drifters.Count];
        driftBaseX = new float[drifters.Count];
        driftSpeed = new float[drifters.Count];
        for (var i = 0; i < drifters.Count; i++)
        {
            drifting[i] = drifters[i].Node;
            driftBaseX[i] = drifters[i].Node.LocalPosition.X;
            driftSpeed[i] = drifters[i].Speed;
        }
        driftMinX = minX;
        driftSpan = maxX - minX;
    }
}
