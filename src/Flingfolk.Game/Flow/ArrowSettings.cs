namespace Flingfolk.Game.Flow;

/// <summary>Scale of an aim-arrow display.</summary>
public sealed class ArrowSettings
{
    public float LengthCoefficient = 1f;
}
