using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Flow;

/// <summary>A hazard volume: kills any character whose body part enters it and clears the body away 3 s later.</summary>
public sealed class DeathTrigger : Behaviour
{
    public const float RemoveAfter = 3f;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Node.CompareTag(CollisionManager.PlayerTag)) return;
        var boid = other.Node.GetComponent<CheckCollision>()?.collisionManager?.Node.GetComponentInParent<CrowdBoid>();
        if (boid is null) return;
        boid.Death();
        Destroy(boid.Node, RemoveAfter);
    }
}
