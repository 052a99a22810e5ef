using System.Numerics;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// The range of every number the physics takes: far wider than any level needs, narrow enough that the solver and
/// its bounding-volume tree stay exact. Content that loads inside these ranges never reaches a fault here.
/// </summary>
/// <remarks>
/// Values handed to the physics by code (velocities, impulses, forces, teleports, gravity) outside them are refused
/// with an exception where they are passed in: they are programming errors. Designer fields read when a shape, a
/// body or a joint is made (sizes, scales, masses, anchors, limits, strengths) are clamped into range, or the
/// collider is left out when a value is not a number at all, with one warning per component. A body that leaves the
/// world or whose state stops being finite during a step is taken out of the simulation with one warning.
/// </remarks>
public static class PhysicsLimits
{
    /// <summary>Farthest a body, collider or joint may be from the origin on any axis, in units.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>Smallest extent of a shape (a box side, a radius, a capsule length is allowed 0).</summary>
    public const float MinExtent = 1e-3f;

    /// <summary>Largest extent of a shape after scaling, in units.</summary>
    public const float MaxExtent = 10_000f;

    /// <summary>Lightest body, in kilograms; lighter masses count as this.</summary>
    public const float MinMass = 1e-4f;

    /// <summary>Heaviest body, in kilograms.</summary>
    public const float MaxMass = 1e6f;

    /// <summary>Fastest a body may be set moving, in units per second.</summary>
    public const float MaxSpeed = 10_000f;

    /// <summary>Fastest a body may be set turning, in radians per second.</summary>
    public const float MaxAngularSpeed = 10_000f;

    /// <summary>Largest impulse, in newton-seconds.</summary>
    public const float MaxImpulse = 1e8f;

    /// <summary>Largest force, in newtons; also the strongest pin or muscle.</summary>
    public const float MaxForce = 1e8f;

    /// <summary>Strongest gravity, in units per second squared.</summary>
    public const float MaxGravity = 1_000f;

    /// <summary>Whether every component is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Whether every component is a finite number.</summary>
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Finite and within <see cref="MaxCoordinate"/> of the origin on every axis.</summary>
    public static bool IsInWorld(Vector3 position) =>
        IsFinite(position) && MathF.Abs(position.X) <= MaxCoordinate && MathF.Abs(position.Y) <= MaxCoordinate && MathF.Abs(position.Z) <= MaxCoordinate;

    /// <summary>Finite and no longer than <paramref name="limit"/>.</summary>
    public static bool IsWithin(Vector3 v, float limit) => IsFinite(v) && v.LengthSquared() <= limit * limit;

    /// <summary>Throws unless <paramref name="value"/> is finite and no longer than <paramref name="limit"/>.</summary>
    internal static void Check(Vector3 value, float limit, string what, string paramName)
    {
        if (!IsWithin(value, limit))
            throw new ArgumentOutOfRangeException(paramName, value, $"{what} must be finite and at most {limit:G} long.");
    }

    /// <summary>Throws unless <paramref name="position"/> is inside the world.</summary>
    internal static void CheckInWorld(Vector3 position, string what, string paramName)
    {
        if (!IsInWorld(position))
            throw new ArgumentOutOfRangeException(paramName, position, $"{what} must be finite and within {MaxCoordinate:G} of the origin on every axis.");
    }
}
