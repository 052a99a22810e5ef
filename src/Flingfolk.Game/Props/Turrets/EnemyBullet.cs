using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>A creep's homing bullet: flies to the castle it attacks and takes the creep's damage off the castle.</summary>
public sealed class EnemyBullet : Behaviour
{
    /// <summary>Flight speed, units per second.</summary>
    public float Speed = 8f;

    [RuntimeState] public Node? target;

    public Template? impactParticle;
    public Vector3 impactNormal = Vector3.UnitY;

    [RuntimeState] public Vector3 lastBulletPosition;

    [RuntimeState] public Enemy? twr;

    /// <summary>Seconds before the bullet is removed after an impact.</summary>
    public float i = 0.05f;

    protected override void OnFrame() =>
        lastBulletPosition = HomingFlight.Step(LiveRuntime, Node, target, lastBulletPosition, Speed, i, impactParticle, impactNormal);

    protected override void OnTriggerEntered(Collider other) => OnHit(other.Node);

    internal void OnHit(Node other)
    {
        if (!EngineObject.Exists(target) || other != target) return;
        target!.GetComponent<TowerHP>()?.Dmg_2(twr?.Creature_Damage ?? 0);
        Destroy(Node, i);
        HomingFlight.Impact(LiveRuntime, impactParticle, Node.WorldPosition, impactNormal, target);
    }
}
