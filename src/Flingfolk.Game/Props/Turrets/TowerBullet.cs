using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>A tower's homing bullet: flies to its creep and takes the tower's damage off the creep's hit points.</summary>
public sealed class TowerBullet : Behaviour
{
    /// <summary>Flight speed, units per second.</summary>
    public float Speed = 12f;

    [RuntimeState] public Node? target;

    public Template? impactParticle;
    public Vector3 impactNormal = Vector3.UnitY;

    [RuntimeState] public Vector3 lastBulletPosition;

    [RuntimeState] public Tower? twr;

    /// <summary>Seconds before the bullet is removed after an impact.</summary>
    public float i = 0.05f;

    protected override void OnFrame() =>
        lastBulletPosition = HomingFlight.Step(LiveRuntime, Node, target, lastBulletPosition, Speed, i, impactParticle, impactNormal);

    protected override void OnTriggerEntered(Collider other) => OnHit(other.Node);

    internal void OnHit(Node other)
    {
        if (!EngineObject.Exists(target) || other != target) return;
        target!.GetComponent<EnemyHp>()?.Dmg(twr?.dmg ?? 0);
        Destroy(Node, i);
        HomingFlight.Impact(LiveRuntime, impactParticle, target.WorldPosition, impactNormal, target);
    }
}
