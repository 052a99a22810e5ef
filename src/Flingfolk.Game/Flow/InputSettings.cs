namespace Flingfolk.Game.Flow;

/// <summary>How a drag turns into aim strength.</summary>
public sealed class InputSettings
{
    /// <summary>The drag length, in pixels, that makes a full-strength aim.</summary>
    public float MaxMagnitude = 300f;
}
