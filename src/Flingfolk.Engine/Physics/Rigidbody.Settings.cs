using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class Rigidbody
{
    private const float DefaultMass = 1f;
    private const float DefaultDamping = 0.05f;
    private const float DefaultFriction = 0.5f;
    private const float MaxFriction = 100f;

    // What was last handed to the body, so unchanged fields cost nothing and the mass is not recomputed every step.
    private float appliedMass = float.NaN;
    private float appliedLinearDamping = float.NaN;
    private float appliedAngularDamping = float.NaN;
    private float appliedStep = float.NaN;
    private bool settingsWarned;

    /// <summary>Copies the designer fields onto the body; the damping rates become per-step factors for <paramref name="step"/>.</summary>
    internal void ApplySettings(JBody b, float step)
    {
        var motion = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != motion)
        {
            b.MotionType = motion;
            appliedMass = float.NaN;
        }
        if (b.AffectedByGravity != useGravity) b.AffectedByGravity = useGravity;
        var f = Sane(friction, DefaultFriction, 0f, MaxFriction);
        if (b.Friction != f) b.Friction = f;
        var r = Sane(restitution, 0f, 0f, 1f);
        if (b.Restitution != r) b.Restitution = r;
        if (linearDamping != appliedLinearDamping || angularDamping != appliedAngularDamping || step != appliedStep)
        {
            b.Damping = (StepFactor(Sane(linearDamping, DefaultDamping, 0f, float.MaxValue), step), StepFactor(Sane(angularDamping, DefaultDamping, 0f, float.MaxValue), step));
            appliedLinearDamping = linearDamping;
            appliedAngularDamping = angularDamping;
            appliedStep = step;
        }
        if (EffectiveMass != appliedMass) ApplyMass(b);
    }

    /// <summary>Sets the mass explicitly (the inertia keeps the shapes' proportions); called whenever the shapes change.</summary>
    internal void ApplyMass(JBody b)
    {
        b.SetMassInertia(EffectiveMass);
        appliedMass = EffectiveMass;
    }

    /// <summary>The mass the body gets: the field kept inside <see cref="PhysicsLimits"/>, 1 kg when it is not a number.</summary>
    internal float EffectiveMass => Sane(mass, DefaultMass, PhysicsLimits.MinMass, PhysicsLimits.MaxMass, warnBelow: false);

    /// <summary>
    /// A designer value kept in range: clamped, or the default when it is not a number, with one warning for the
    /// component. Values below the least are quietly raised where that has always been the rule (a tiny mass).
    /// </summary>
    private float Sane(float value, float fallback, float least, float most, bool warnBelow = true)
    {
        if (float.IsFinite(value) && value <= most && (value >= least || !warnBelow)) return MathF.Max(value, least);
        if (!settingsWarned)
        {
            settingsWarned = true;
            Runtime?.Log.Warning($"{this}: mass {mass}, friction {friction}, restitution {restitution} or damping ({linearDamping}, {angularDamping}) is out of range; the body uses the nearest usable values.");
        }
        return float.IsFinite(value) ? Math.Clamp(value, least, most) : fallback;
    }

    private static float StepFactor(float ratePerSecond, float step) =>
        Math.Clamp(1f - MathF.Exp(-ratePerSecond * step), 0f, 1f);
}
