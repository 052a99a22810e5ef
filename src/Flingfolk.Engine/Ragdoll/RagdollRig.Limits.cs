using System.Numerics;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    private bool driveWarned;

    /// <summary>Where a muscle's joint sits on its part: the designer's anchor, or the part's centre when that is absurd.</summary>
    private Vector3 AnchorOf(Muscle muscle)
    {
        if (PhysicsLimits.IsWithin(muscle.anchor, PhysicsLimits.MaxExtent)) return muscle.anchor;
        WarnOnce($"{muscle} puts its joint at {muscle.anchor}, more than {PhysicsLimits.MaxExtent:G} units from the part; it is jointed at the part's centre");
        return Vector3.Zero;
    }

    /// <summary>A muscle's angle limit in degrees, or <paramref name="fallback"/> when it is not a number.</summary>
    private float AngleOf(Muscle muscle, float degrees, float fallback, string what)
    {
        if (float.IsFinite(degrees)) return degrees;
        WarnOnce($"{muscle} has a {what} of {degrees}; {fallback} degrees is used");
        return fallback;
    }

    /// <summary>A torque or force kept between 0 and <see cref="PhysicsLimits.MaxForce"/>; 0 when it is not a number.</summary>
    private float ForceOf(float value)
    {
        if (float.IsFinite(value) && value <= PhysicsLimits.MaxForce) return MathF.Max(0f, value);
        WarnDrive();
        return float.IsFinite(value) ? PhysicsLimits.MaxForce : 0f;
    }

    /// <summary>A pose angle in Euler degrees; the rest pose for a value that is not a number.</summary>
    private Vector3 PoseDegreesOf(Vector3 degrees)
    {
        if (PhysicsLimits.IsFinite(degrees)) return degrees;
        WarnDrive();
        return Vector3.Zero;
    }

    // One flag rather than one line per value: the drive runs every frame and must not build strings there.
    private void WarnDrive()
    {
        if (driveWarned) return;
        driveWarned = true;
        Runtime?.Log.Warning(
            $"{this}: a muscle strength, the pin strength or a pose angle is not a number or beyond {PhysicsLimits.MaxForce:G}; the nearest usable value is used.");
    }
}
