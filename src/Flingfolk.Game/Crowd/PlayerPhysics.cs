using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Crowd;

/// <summary>The physics of a character's rig: stops every part and kicks the main body.</summary>
public sealed class PlayerPhysics : Behaviour
{
    [RuntimeState] public RagdollRig? ragdollRig;

    /// <summary>The part that receives the push.</summary>
    public Rigidbody? mainRigidbody;

    [RuntimeState] public List<Rigidbody> rigidbodies = [];

    public PhysicsSettings physicsSettings => Data.GameData?.physicsSettings ?? new PhysicsSettings();

    protected override void OnWake()
    {
        rigidbodies = Node.GetComponentsInChildren<Rigidbody>();
        ragdollRig = Node.GetComponent<RagdollRig>();
    }

    /// <summary>Limp, (optionally) stopped, and one impulse of <paramref name="dir"/> times the push force into the main body.</summary>
    public void AddForceAll(Vector3 dir, bool toZeroVelocity)
    {
        if (ragdollRig is not null && ragdollRig.State == RigState.Alive) ragdollRig.SetState(RigState.Dead);
        // A flung body never stands pinned again; from here on it only holds poses in the air.
        ragdollRig?.Unpin();
        if (toZeroVelocity)
        {
            foreach (var body in rigidbodies) body.Velocity = Vector3.Zero;
        }
        mainRigidbody?.AddImpulse(dir * physicsSettings.MaxPushForce);
    }
}
