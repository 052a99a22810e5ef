using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>The game's settings and its level catalogue, loaded once from "Data/GameData".</summary>
public sealed class GameData : Asset
{
    public const string ResourcePath = "Data/GameData";

    public PhysicsSettings physicsSettings = new();
    public InputSettings inputSettings = new();
    public ArrowSettings arrowSettings = new();
    public LevelsDataSO levelsData = new();

    /// <summary>Designer angles kept with the settings; nothing reads them.</summary>
    [Limit(LimitKind.Degrees)]
    public float minPushAngle = 1f;
    [Limit(LimitKind.Degrees)]
    public float maxPushAngle = 30f;
}
