using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>
/// A bullet that homes in on its target and, on reaching it, deals its shooter's damage and plays an impact.
/// Towers and creeps each fire their own kind.
/// </summary>
public abstract class HomingBullet : Behaviour
{
    /// <summary>Flight speed, units per second.</summary>
    [Limit(LimitKind.Speed)]
    public float Speed = 12f;

    [RuntimeState] public Node? target;

    public Template? impactParticle;
    [Limit(-1, 1)]
    public Vector3 impactNormal = Vector3.UnitY;

    [RuntimeState] public Vector3 lastBulletPosition;

    /// <summary>Seconds before the bullet is removed after an impact.</summary>
    [Limit(LimitKind.Seconds)]
    public float i = 0.05f;

    protected override void OnFrame() =>
        lastBulletPosition = HomingFlight.Step(SceneTree, Time.DeltaTime, Node, target, lastBulletPosition, Speed, i, impactParticle, impactNormal);

    protected override void OnTriggerEntered(Collider other) => OnHit(other.Node);

    internal void OnHit(Node other)
    {
        if (!EngineObject.Exists(target) || other != target) return;
        DealDamage(target!);
        Destroy(Node, i);
        HomingFlight.Impact(SceneTree, impactParticle, ImpactPoint(target!), impactNormal, target);
    }

    /// <summary>Takes the shooter's damage off the target's hit points.</summary>
    protected abstract void DealDamage(Node hit);

    /// <summary>Where the impact effect plays.</summary>
    protected abstract Vector3 ImpactPoint(Node hit);
}
