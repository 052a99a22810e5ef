using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>A tower's homing bullet: flies to its creep and takes the tower's damage off the creep's hit points.</summary>
public sealed class TowerBullet : HomingBullet
{
    [RuntimeState] public Tower? twr;

    public TowerBullet() => Speed = 12f;

    protected override void DealDamage(Node hit) => hit.GetComponent<EnemyHp>()?.Dmg(twr?.dmg ?? 0);

    protected override Vector3 ImpactPoint(Node hit) => hit.WorldPosition;
}
