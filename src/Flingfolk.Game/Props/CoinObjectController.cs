using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Props;

/// <summary>A coin a living crowd member collects by passing through it: its effect plays and the coin is gone.</summary>
public sealed class CoinObjectController : Behaviour
{
    /// <summary>The pick-up effect, inactive under a parent node until the coin is taken.</summary>
    public Node? collectPartice;

    /// <summary>How long the pick-up effect plays on after the coin is gone, seconds of game time.</summary>
    public const float EffectLingers = 2f;

    private bool isTaken;

    /// <summary>Whether the coin has been collected.</summary>
    public bool IsTaken => isTaken;

    protected override void OnTriggerEntered(Collider other)
    {
        if (isTaken || !other.Node.CompareTag(CollisionManager.PlayerTag)) return;
        var manager = other.Node.GetComponent<CheckCollision>()?.collisionManager;
        var crowd = CrowdController.Instance;
        if (manager is null || crowd is null || !crowd.IsContainsInCrowd(manager)) return;
        if (manager.Node.GetComponentInParent<CrowdBoid>() is not { } boid || boid.boidState == BoidStates.Dead) return;

        isTaken = true;
        if (EngineObject.Exists(collectPartice))
        {
            collectPartice!.SetParent(null);
            collectPartice.SetActive(true);
            // Left behind in the level root, it would outlive its particles for the rest of the attempt.
            Destroy(collectPartice, EffectLingers);
        }
        Destroy(Node);
    }
}
