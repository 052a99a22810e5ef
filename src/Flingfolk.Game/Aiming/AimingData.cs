using System.Numerics;

namespace Flingfolk.Game.Aiming;

/// <summary>One aim: a strength from 0 to 1 and a direction in the throw plane (not always of unit length).</summary>
public sealed class AimingData
{
    public readonly float magnitude;
    public readonly Vector2 direction;

    public AimingData(float Magnitude, Vector2 Direction)
    {
        magnitude = Magnitude;
        direction = Direction;
    }
}
