using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Props;

/// <summary>Turns its node about its own x axis, then its own y axis, each physics step, following the time scale.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees per second about the node's own x axis.</summary>
    [Limit(LimitKind.AngularSpeed)]
    public float rightSpeed = 10f;

    /// <summary>Degrees per second about the node's own y axis.</summary>
    [Limit(LimitKind.AngularSpeed)]
    public float upSpeed = 10f;

    protected override void OnFixedStep()
    {
        var step = Time.FixedDeltaTime;
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rightSpeed * step * MathF.PI / 180f);
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitY, upSpeed * step * MathF.PI / 180f);
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * right * up);
    }
}
