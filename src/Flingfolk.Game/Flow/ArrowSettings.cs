using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>Scale of an aim-arrow display.</summary>
public sealed class ArrowSettings
{
    [Limit(LimitKind.Factor)]
    public float LengthCoefficient = 1f;
}
