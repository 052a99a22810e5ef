using System.Numerics;

namespace Flingfolk.Game.Editing;

/// <summary>The editor's snapping: moves land on a grid, turns on whole steps of degrees, unless snapping is held off.</summary>
public static class EditSnap
{
    /// <summary>The grid a move lands on, in world units.</summary>
    public const float Grid = 0.5f;

    /// <summary>The step a turn lands on, in degrees.</summary>
    public const float Angle = 15f;

    /// <summary>The value on the nearest grid line; a value already on one stays.</summary>
    public static float ToGrid(float value, float step = Grid) => MathF.Round(value / step, MidpointRounding.AwayFromZero) * step;

    public static Vector3 ToGrid(Vector3 value, float step = Grid) => new(ToGrid(value.X, step), ToGrid(value.Y, step), ToGrid(value.Z, step));

    /// <summary>Degrees on the nearest angle step, kept within -180..180 so a file does not grow 720s.</summary>
    public static float ToAngle(float degrees, bool snap)
    {
        var turned = snap ? ToGrid(degrees, Angle) : degrees;
        turned %= 360f;
        if (turned > 180f) turned -= 360f;
        if (turned <= -180f) turned += 360f;
        return turned;
    }
}
