using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// Dresses characters in what the wardrobe holds: the listed <see cref="wearers"/> from the start (the menu's crowd,
/// which previews the wardrobe), and with <see cref="dressCrowd"/> each member of the level's crowd as it joins.
/// Members in flight draw a trail when one is worn. Drawing only: nothing here moves a body or draws a random number,
/// so a dressed crowd flies exactly as a plain one.
/// </summary>
public sealed class CrowdOutfit : Behaviour
{
    public CosmeticCatalogue? catalogue;

    /// <summary>Characters dressed from the start, each the root of a character with a body renderer.</summary>
    public List<Node?> wearers = [];

    /// <summary>Dresses the level's crowd: the members under control, and bystanders when they join.</summary>
    public bool dressCrowd;

    /// <summary>The node a hat sits on, from a character's root.</summary>
    public string headPath = "Rig/Head";

    /// <summary>Points a trail keeps behind a member.</summary>
    [Limit(2, 64)]
    public int trailPoints = 18;

    /// <summary>How far a member flies before its trail takes a new point, world units.</summary>
    [Limit(0.05, 10)]
    public float trailSpacing = 0.35f;

    private readonly List<DressedBody> dressed = [];
    private readonly HashSet<CrowdBoid> seen = [];
    private WornLook? look;

    /// <summary>What is worn now (the saved choice, or a preview).</summary>
    public WornLook? Look => look;

    /// <summary>The characters dressed so far.</summary>
    public IReadOnlyList<DressedBody> Dressed => dressed;

    protected override void OnStart()
    {
        if (catalogue is null) return;
        look = new WornLook(catalogue, new WardrobeFile(Saves.Folder, Log, Clock).Load(), UnlockFacts.Current());
        foreach (var wearer in wearers)
        {
            if (wearer is { IsAlive: true } && wearer.GetComponent<BodyRenderer>() is { } body)
                Dress(body, wearer.GetComponent<CrowdBoid>());
        }
    }

    /// <summary>Puts <paramref name="worn"/> on every character dressed so far and on those dressed later.</summary>
    public void Wear(WornLook worn)
    {
        look = worn ?? throw new ArgumentNullException(nameof(worn));
        foreach (var body in dressed) body.Wear(worn);
    }

    protected override void OnLateFrame()
    {
        if (look is null) return;
        // A plain crowd is left as it is: nothing to draw, nothing made for it.
        if (dressCrowd && !look.PlainEverywhere && CrowdController.Instance is { } crowd)
        {
            var members = crowd.boids;
            for (var i = 0; i < members.Count; i++)
            {
                var boid = members[i];
                if (boid is { IsAlive: true, boidState: BoidStates.Controlled } && seen.Add(boid)
                    && boid.playerController?.BodyRenderer is { } body)
                {
                    Dress(body, boid);
                }
            }
        }
        for (var i = 0; i < dressed.Count; i++)
        {
            if (dressed[i].Trail is { Enabled: true } trail) Follow(trail, dressed[i].Boid);
        }
    }

    private void Dress(BodyRenderer body, CrowdBoid? boid)
    {
        var dressing = new DressedBody(body, body.Node.Find(headPath), boid);
        // A ribbon only where a trail is worn: the finale's hundred plain members need none.
        if (boid is not null && dressCrowd && !look!.Plain(CosmeticKind.Trail))
        {
            var ribbon = Node.AddChild($"Trail {dressed.Count}").AddComponent<LineRenderer>();
            ribbon.useWorldSpace = true;
            ribbon.positions = new List<System.Numerics.Vector3>(trailPoints);
            dressing.Trail = ribbon;
        }
        dressed.Add(dressing);
        dressing.Wear(look!);
    }

    // The newest point rides with the member; a new one is taken every trailSpacing of flight, the oldest dropped.
    // Out of flight (landed, dead) the trail shrinks from its tail, a point a frame. No allocation: the list keeps
    // its capacity.
    private void Follow(LineRenderer trail, CrowdBoid? boid)
    {
        var points = trail.positions;
        var flying = boid is { IsAlive: true, boidState: BoidStates.Controlled, boidFlowState: BoidFlowStates.Fly } && boid.mainPoint is not null;
        if (!flying)
        {
            if (points.Count > 0) points.RemoveAt(0);
            return;
        }
        var at = boid!.mainPoint!.WorldPosition;
        if (points.Count < 2 || System.Numerics.Vector3.Distance(points[^2], at) >= trailSpacing)
        {
            if (points.Count >= trailPoints) points.RemoveAt(0);
            points.Add(at);
        }
        else
        {
            points[^1] = at;
        }
    }
}
