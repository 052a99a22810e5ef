using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Crowd;

/// <summary>
/// A character as a member of the crowd: its life state, its flight state, the push it passes on, its death, and the
/// rule by which a crowd member recruits a bystander it touches and dies on an obstacle.
/// </summary>
public sealed class CrowdBoid : Behaviour
{
    public const string ObstacleTag = "Obstacle";

    /// <summary>The point whose world position counts for the crowd's centre.</summary>
    public Node? mainPoint;

    [RuntimeState] public CrowdController? crowdController;

    public PlayerController? playerController;

    public BoidStates boidState = BoidStates.Free;

    [RuntimeState] public BoidFlowStates boidFlowState = BoidFlowStates.Stabilized;

    /// <summary>The character's main rigid body.</summary>
    public Rigidbody? rb => playerController?.playerPhysics?.mainRigidbody;

    protected override void OnStart()
    {
        var manager = playerController?.collisionManager;
        if (manager is not null)
        {
            manager.CollisionEvent += OnCollision;
            manager.TriggerEvent += OnTrigger;
        }
        playerController?.SetMaterial(LevelSettings.Instance?.GetMaterialForState(boidState));
    }

    public void Push(AimingData aimingData)
    {
        boidFlowState = BoidFlowStates.Fly;
        playerController?.Push(aimingData);
    }

    public void Death() => SetBoidState(BoidStates.Dead, true);

    public void SetBoidState(BoidStates state, bool unbalance)
    {
        if (state == boidState) return;
        var rig = playerController?.playerPhysics?.ragdollRig;
        switch (state)
        {
            case BoidStates.Controlled:
                if (unbalance)
                {
                    rig?.SetState(RigState.Dead);
                    rig?.Unpin();
                }
                crowdController?.ConnectBoid(this);
                break;
            case BoidStates.Dead:
                playerController?.Die();
                rig?.SetState(RigState.Dead);
                rig?.Unpin();
                playerController?.collisionManager?.DeactivateCollision();
                if (boidState == BoidStates.Controlled) crowdController?.UnconnectBoid(this);
                break;
        }
        playerController?.SetMaterial(LevelSettings.Instance?.GetMaterialForState(state));
        boidState = state;
    }

    public void OnCollision(Contact collision)
    {
        if (boidState != BoidStates.Controlled) return;
        var other = collision.OtherNode;
        if (other.CompareTag(ObstacleTag))
        {
            SetBoidState(BoidStates.Dead, true);
            return;
        }
        if (!other.CompareTag(CollisionManager.PlayerTag)) return;
        // A "Player" part without a relay, or a relay above no character, cannot be a crowd member: ignore it.
        var manager = other.GetComponent<CheckCollision>()?.collisionManager;
        if (manager is null || crowdController is null || crowdController.IsContainsInCrowd(manager)) return;
        var touched = manager.Node.GetComponentInParent<CrowdBoid>();
        if (touched is null || touched.boidState != BoidStates.Free) return;
        touched.crowdController = crowdController;
        touched.SetBoidState(BoidStates.Controlled, true);
    }

    public void OnTrigger(Collider collider) { }
}
