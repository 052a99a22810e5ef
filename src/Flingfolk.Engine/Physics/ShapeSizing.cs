namespace Flingfolk.Engine.Physics;

/// <summary>
/// Keeps the scaled sizes of one shape usable while it is made, and notes what it had to change for the physics
/// world to report: Jitter rejects zero or negative extents, and its tree loses precision on huge ones.
/// </summary>
internal struct ShapeSizing
{
    /// <summary>A size was beyond <see cref="PhysicsLimits.MaxExtent"/> and was made that size.</summary>
    public bool Clamped;

    /// <summary>A size was not a finite number; the shape cannot be used.</summary>
    public bool NotANumber;

    public float Extent(float value, float least = PhysicsLimits.MinExtent)
    {
        if (!float.IsFinite(value))
        {
            NotANumber = true;
            return least;
        }
        var size = MathF.Abs(value);
        if (size <= PhysicsLimits.MaxExtent) return MathF.Max(size, least);
        Clamped = true;
        return PhysicsLimits.MaxExtent;
    }
}
