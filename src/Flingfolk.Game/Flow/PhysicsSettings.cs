using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>How hard the crowd is flung.</summary>
public sealed class PhysicsSettings
{
    /// <summary>Impulse given to a crowd member's main body for a full-strength shot.</summary>
    [Limit(LimitKind.Force)]
    public float MaxPushForce = 100f;
}
