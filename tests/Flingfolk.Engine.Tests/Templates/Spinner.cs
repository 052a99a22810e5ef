using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Templates;

/// <summary>Turns its node about the vertical at a fixed rate of game time, as a turning obstacle does.</summary>
internal sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    protected internal override void OnFrame() =>
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * Time.DeltaTime) * Node.LocalRotation;
}
