namespace Flingfolk.Game.Props.Turrets;

/// <summary>The object tags and animator flags the tower-defence props talk through.</summary>
public static class TurretTags
{
    public const string EnemyBug = "enemyBug";
    public const string Dead = "Dead";
    public const string Castle = "Castle";
    public const string CastleDestroyed = "Castle_Destroyed";

    public const string Attack = "Attack";
    public const string TPose = "T_pose";
    public const string Run = "RUN";
    public const string Victory = "Victory";
    public const string Death = "Death";

    /// <summary>Seconds an impact or death effect stays before it is removed.</summary>
    public const float EffectSeconds = 3f;
}
