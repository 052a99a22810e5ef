using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class Rigidbody
{
    // What was last handed to the body, so unchanged fields cost nothing and the mass is not recomputed every step.
    private float appliedMass = float.NaN;
    private float appliedLinearDamping = float.NaN;
    private float appliedAngularDamping = float.NaN;
    private float appliedStep = float.NaN;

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
        var f = MathF.Max(0f, friction);
        if (b.Friction != f) b.Friction = f;
        var r = Math.Clamp(restitution, 0f, 1f);
        if (b.Restitution != r) b.Restitution = r;
        if (linearDamping != appliedLinearDamping || angularDamping != appliedAngularDamping || step != appliedStep)
        {
            b.Damping = (StepFactor(linearDamping, step), StepFactor(angularDamping, step));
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

    private static float StepFactor(float ratePerSecond, float step) =>
        Math.Clamp(1f - MathF.Exp(-MathF.Max(0f, ratePerSecond) * step), 0f, 1f);
}
