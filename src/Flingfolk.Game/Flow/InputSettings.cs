using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>How a drag turns into aim strength.</summary>
public sealed class InputSettings
{
    /// <summary>The drag length, in pixels, that makes a full-strength aim.</summary>
    [Limit(1, 10000)]
    public float MaxMagnitude = 300f;
}
