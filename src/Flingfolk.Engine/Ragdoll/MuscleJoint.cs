using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Flingfolk.Engine.Ragdoll;

/// <summary>The Jitter constraints tying one part to its parent part.</summary>
internal sealed class MuscleJoint
{
    public MuscleJoint(int muscle, Quaternion restRelative, BallSocket socket, ConeLimit cone, TwistAngle twist, AngularServo servo, AngularLimit twistLimit)
    {
        TwistLimit = twistLimit;
        Muscle = muscle;
        RestRelative = restRelative;
        Socket = socket;
        Cone = cone;
        Twist = twist;
        Servo = servo;
    }

    public int Muscle { get; }

    /// <summary>The part's rotation in its parent's frame as built; poses are measured from it.</summary>
    public Quaternion RestRelative { get; }

    public BallSocket Socket { get; }

    public ConeLimit Cone { get; }

    public TwistAngle Twist { get; }

    public AngularServo Servo { get; }

    /// <summary>The twist range as built (Jitter does not give it back).</summary>
    public AngularLimit TwistLimit { get; }

    public IEnumerable<Constraint> Constraints => [Socket, Cone, Twist, Servo];
}
