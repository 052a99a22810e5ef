using System.Numerics;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Closed-form projectile formulas: angles in radians, gravity as a positive magnitude unless named signed.</summary>
public static class ProjectileMath
{
    /// <summary>How close to the barrel's line a target may come before the shot aims just below it instead.</summary>
    public const float MinLineGap = 0.01f;

    /// <summary>
    /// The speed that, launched at <paramref name="angle"/> from <paramref name="yOffset"/> above the target, lands
    /// <paramref name="distance"/> away. NaN when the target lies above the line of the angle: no speed reaches it.
    /// </summary>
    public static float LaunchSpeed(float distance, float yOffset, float gravity, float angle) =>
        distance * MathF.Sqrt(gravity) * MathF.Sqrt(1f / MathF.Cos(angle))
        / MathF.Sqrt(2f * distance * MathF.Sin(angle) + 2f * yOffset * MathF.Cos(angle));

    /// <summary>The <paramref name="iterations"/> + 1 points (distance, height) of the flight, in equal steps of distance.</summary>
    public static Vector2[] ProjectileArcPoints(int iterations, float speed, float distance, float gravity, float angle)
    {
        var points = new Vector2[iterations + 1];
        var step = distance / iterations;
        for (var i = 0; i <= iterations; i++)
        {
            var x = step * i;
            var t = x / (MathF.Cos(angle) * speed);
            points[i] = new Vector2(x, MathF.Sin(angle) * speed * t - 0.5f * gravity * t * t);
        }
        return points;
    }

    /// <summary>The two launch angles that reach the target at <paramref name="speed"/>; false when it is out of reach.</summary>
    public static bool LaunchAngle(float speed, float distance, float yOffset, float gravity, out float angle0, out float angle1)
    {
        angle0 = 0f;
        angle1 = 0f;
        var v2 = speed * speed;
        var reach = gravity * (gravity * distance * distance + 2f * yOffset * v2);
        if (reach > v2 * v2) return false;
        var root = MathF.Sqrt(v2 * v2 - reach);
        angle0 = MathF.Atan((v2 + root) / (gravity * distance));
        angle1 = MathF.Atan((v2 - root) / (gravity * distance));
        return true;
    }

    /// <summary>Seconds in the air of a shot launched from <paramref name="yOffset"/> above where it lands.</summary>
    public static float TimeOfFlight(float speed, float angle, float yOffset, float gravity)
    {
        var vy = MathF.Sin(angle) * speed;
        return (vy + MathF.Sqrt(vy * vy + 2f * gravity * yOffset)) / gravity;
    }

    /// <summary>
    /// The gun's own shot speed towards a target <paramref name="height"/> above it and <paramref name="distance"/>
    /// away, with the signed vertical gravity. Above the barrel's line no exact answer exists and the magnitude is kept;
    /// on the line the formula would divide by zero, so the target is taken <see cref="MinLineGap"/> below it. Always
    /// finite and never negative.
    /// </summary>
    public static float ShotSpeed(float signedGravity, float distance, float height, float angle)
    {
        var cos = MathF.Cos(angle);
        var gap = height - distance * MathF.Tan(angle);
        if (!float.IsFinite(gap)) return 0f;
        if (MathF.Abs(gap) < MinLineGap) gap = -MinLineGap;
        var speed = MathF.Sqrt(MathF.Abs(signedGravity * distance * distance / (cos * cos * 2f * gap)));
        return float.IsFinite(speed) ? speed : 0f;
    }
}
