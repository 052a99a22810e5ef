using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Props;

/// <summary>Turns its node steadily about the chosen local axes, each physics step, following the time scale.</summary>
public sealed class RotationScript : Behaviour
{
    /// <summary>Degrees per second about x.</summary>
    [Limit(LimitKind.AngularSpeed)]
    public float speedx = 1f;

    /// <summary>Degrees per second about y.</summary>
    [Limit(LimitKind.AngularSpeed)]
    public float speedy = 1f;

    /// <summary>Degrees per second about z.</summary>
    [Limit(LimitKind.AngularSpeed)]
    public float speedz = 1f;

    public bool X;
    public bool Y;
    public bool Z;

    protected override void OnFixedStep()
    {
        var step = Time.FixedDeltaTime;
        var angles = new Vector3(X ? speedx : 0f, Y ? speedy : 0f, Z ? speedz : 0f) * step;
        // One rotation by those Euler angles in the node's own space (z, then x, then y).
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * MathUtil.FromEulerDegrees(angles));
    }
}
