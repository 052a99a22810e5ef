using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Aiming;

namespace Flingfolk.Game.Crowd;

/// <summary>A character as a member of the crowd: its life state, its flight state and the push it passes on.</summary>
public sealed class CrowdBoid : Behaviour
{
    /// <summary>The point whose world position counts for the crowd's centre.</summary>
    public Node? mainPoint;

    [RuntimeState] public CrowdController? crowdController;

    public BoidStates boidState = BoidStates.Free;

    [RuntimeState] public BoidFlowStates boidFlowState = BoidFlowStates.Stabilized;

    /// <summary>The character's main rigid body (on the main point's node).</summary>
    public Rigidbody? rb => mainPoint?.GetComponent<Rigidbody>();

    public void Push(AimingData aimingData)
    {
        boidFlowState = BoidFlowStates.Fly;
        _ = aimingData;
    }

    public void Death() => SetBoidState(BoidStates.Dead, true);

    public void SetBoidState(BoidStates state, bool unbalance)
    {
        if (state == boidState) return;
        _ = unbalance;
        switch (state)
        {
            case BoidStates.Controlled:
                crowdController?.ConnectBoid(this);
                break;
            case BoidStates.Dead:
                if (boidState == BoidStates.Controlled) crowdController?.UnconnectBoid(this);
                break;
        }
        boidState = state;
    }
}
