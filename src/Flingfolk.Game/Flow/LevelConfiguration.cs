using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>On the root of every level template: the level's sky, fog, stages, starting crowd and designed shot.</summary>
public sealed class LevelConfiguration : Behaviour
{
    /// <summary>The configuration that woke last.</summary>
    public static LevelConfiguration? Instance;

    public Material? skyBoxMaterial;
    public FogConfiguration fogConfiguration = new();
    public List<LevelStage> levelStages = [];
    public List<CrowdBoid> initBoids = [];

    /// <summary>Strength of the designed shot, 0 to 1.</summary>
    [Limit(LimitKind.Fraction)]
    public float goalMagnitude = 0.5f;

    /// <summary>Direction of the designed shot in the throw plane, degrees (0 along +x, 90 straight up).</summary>
    [Limit(-180, 180)]
    public float goalAngle = 45f;

    /// <summary>The unit direction of the designed shot.</summary>
    public Vector2 goalDirection => new(MathF.Cos(goalAngle * MathUtil.Deg2Rad), MathF.Sin(goalAngle * MathUtil.Deg2Rad));

    protected override void OnWake() => Instance = this;

    internal static void ResetStatics() => Instance = null;
}
