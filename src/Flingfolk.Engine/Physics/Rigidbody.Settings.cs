using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class Rigidbody
{
    private const float DefaultMass = 1f;
    private const float DefaultDamping = 0.05f;
    private const float DefaultFriction = 0.5f;
    private const float MaxFriction = 100f;

    /// <summary>Copies the designer fields onto the body; the damping rates become per-step factors for <paramref name="step"/>.</summary>
    internal void ApplySettings(BodyState state, JBody b, float step)
    {
        var motion = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != motion)
        {
            b.MotionType = motion;
            state.AppliedMass = float.NaN;
        }
        if (b.AffectedByGravity != useGravity) b.AffectedByGravity = useGravity;
        var f = Sane(state, friction, DefaultFriction, 0f, MaxFriction);
        if (b.Friction != f) b.Friction = f;
        var r = Sane(state, restitution, 0f, 0f, 1f);
        if (b.Restitution != r) b.Restitution = r;
        if (linearDamping != state.AppliedLinearDamping || angularDamping != state.AppliedAngularDamping || step != state.AppliedStep)
        {
            b.Damping = (StepFactor(Sane(state, linearDamping, DefaultDamping, 0f, float.MaxValue), step), StepFactor(Sane(state, angularDamping, DefaultDamping, 0f, float.MaxValue), step));
            state.AppliedLinearDamping = linearDamping;
            state.AppliedAngularDamping = angularDamping;
            state.AppliedStep = step;
        }
        var effectiveMass = MassFor(state);
        if (effectiveMass != state.AppliedMass) ApplyMass(state, b);
    }

    /// <summary>Sets the mass explicitly (the inertia keeps the shapes' proportions); called whenever the shapes change.</summary>
    internal void ApplyMass(BodyState state, JBody b)
    {
        var effectiveMass = MassFor(state);
        b.SetMassInertia(effectiveMass);
        state.AppliedMass = effectiveMass;
    }

    /// <summary>The mass the body gets: the field kept inside <see cref="PhysicsLimits"/>, 1 kg when it is not a number.</summary>
    internal float EffectiveMass => MassFor(State);

    private float MassFor(BodyState? state) => Sane(state, mass, DefaultMass, PhysicsLimits.MinMass, PhysicsLimits.MaxMass, warnBelow: false);

    /// <summary>
    /// A designer value kept in range: clamped, or the default when it is not a number, with one warning for the
    /// component (kept in its record). Values below the least are quietly raised where that has always been the rule (a tiny mass).
    /// </summary>
    private float Sane(BodyState? state, float value, float fallback, float least, float most, bool warnBelow = true)
    {
        if (float.IsFinite(value) && value <= most && (value >= least || !warnBelow)) return MathF.Max(value, least);
        // Without a record yet (no body has been asked for) there is nothing to remember the warning in; it is only
        // given once a record exists.
        if (state is { SettingsWarned: false })
        {
            state.SettingsWarned = true;
            Runtime?.Log.Warning($"{this}: mass {mass}, friction {friction}, restitution {restitution} or damping ({linearDamping}, {angularDamping}) is out of range; the body uses the nearest usable values.");
        }
        return float.IsFinite(value) ? Math.Clamp(value, least, most) : fallback;
    }

    private static float StepFactor(float ratePerSecond, float step) =>
        Math.Clamp(1f - MathF.Exp(-ratePerSecond * step), 0f, 1f);
}
