using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>On the root of every level template: the level's sky, fog, stages, starting crowd and designed shot.</summary>
public sealed class LevelConfiguration : Behaviour, IContentCheck
{
    /// <summary>The child of the level root that holds the crowd members, when <see cref="initBoids"/> is left out.</summary>
    public const string CrowdNodeName = "Crowd";

    /// <summary>The configuration that woke last.</summary>
    public static LevelConfiguration? Instance { get => Shared.instance; set => Shared.instance = value; }

    public Material? skyBoxMaterial;
    public FogConfiguration fogConfiguration = new();
    public List<LevelStage> levelStages = [];

    /// <summary>The crowd members the level starts with, in order; left out, every child of the level's Crowd node.</summary>
    public List<CrowdBoid>? initBoids;

    /// <summary>
    /// Throws the player may spend on the level. A level may give them here, beside its stages, instead of in the
    /// catalogue; when both do, they must agree.
    /// </summary>
    [Limit(1, 100)]
    public int? throwLimit;

    /// <summary>Strength of the designed shot, 0 to 1.</summary>
    [Limit(LimitKind.Fraction)]
    public float goalMagnitude = 0.5f;

    /// <summary>Direction of the designed shot in the throw plane, degrees (0 along +x, 90 straight up).</summary>
    [Limit(-180, 180)]
    public float goalAngle = 45f;

    /// <summary>
    /// Half the width of the meter's goal zone on this level, around its middle (0.5); left out, the crowd
    /// controller's own. A narrow zone makes the designed shot harder to hit: later levels of a world use it.
    /// </summary>
    [Limit(0, 0.5)]
    public float? goalZoneOffset;

    /// <summary>The unit direction of the designed shot.</summary>
    public Vector2 goalDirection => new(MathF.Cos(goalAngle * MathUtil.Deg2Rad), MathF.Sin(goalAngle * MathUtil.Deg2Rad));

    protected override void OnWake() => Instance = this;

    /// <summary>The starting crowd: <see cref="initBoids"/> as written, or else the members under the level's Crowd node.</summary>
    public List<CrowdBoid> StartingBoids()
    {
        if (initBoids is not null) return initBoids;
        var members = new List<CrowdBoid>();
        var crowd = Node.Find(CrowdNodeName);
        if (crowd is null) return members;
        foreach (var child in crowd.Children)
        {
            if (child.IsAlive && child.GetComponent<CrowdBoid>() is { } boid) members.Add(boid);
        }
        return members;
    }

    public IEnumerable<ContentProblem> CheckContent()
    {
        if (initBoids is not null) yield break;
        // Left out, the crowd is whatever sits under the Crowd node, so anything there that is no member is a mistake.
        const string leftOut = $"is left out, so the starting crowd is every child of the level's '{CrowdNodeName}' node";
        var crowd = Node.Find(CrowdNodeName);
        if (crowd is null || crowd.Children.Count == 0)
        {
            var lacking = crowd is null ? $"the level root has no child named '{CrowdNodeName}'" : $"'{CrowdNodeName}' has no children";
            yield return new ContentProblem(nameof(initBoids), $"{leftOut}, but {lacking}; place the crowd there or list the members in initBoids");
            yield break;
        }
        foreach (var child in crowd.Children)
        {
            if (child.GetComponent<CrowdBoid>() is null)
                yield return new ContentProblem(nameof(initBoids), $"{leftOut}, but '{CrowdNodeName}/{child.Name}' has no CrowdBoid; move it out of '{CrowdNodeName}' or list the members in initBoids")
                {
                    Placed = new PlacedProblem(child, "components",
                        $"expected a CrowdBoid: a copy of this template stands as '{CrowdNodeName}/{child.Name}' in a level's starting crowd, where every member needs one"),
                };
        }
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal LevelConfiguration? instance;
    }
}
