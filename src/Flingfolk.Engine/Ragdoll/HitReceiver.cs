using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Ragdoll;

/// <summary>Takes hits on one part of a ragdoll: loosens or kills the rig, then pushes the part.</summary>
public sealed class HitReceiver : Behaviour
{
    /// <summary>The rig this part belongs to; set by the rig when it starts.</summary>
    public RagdollRig? Rig { get; internal set; }

    /// <summary>The muscle of this node; set by the rig when it starts.</summary>
    public Muscle? Muscle { get; internal set; }

    /// <summary>
    /// Any <paramref name="unpin"/> above 0 releases the rig's pin and 1 or more also leaves it dead; then
    /// <paramref name="force"/> is applied as an impulse to this part at <paramref name="worldPoint"/>.
    /// </summary>
    public void Hit(float unpin, Vector3 force, Vector3 worldPoint)
    {
        var rig = Rig ?? Node.GetComponentInParent<RagdollRig>();
        if (rig is not null)
        {
            if (unpin > 0f) rig.Unpin();
            if (unpin >= 1f) rig.SetState(RigState.Dead);
        }
        var body = Muscle?.Rigidbody ?? GetComponent<Rigidbody>();
        body?.AddImpulseAtPosition(force, worldPoint);
    }
}
