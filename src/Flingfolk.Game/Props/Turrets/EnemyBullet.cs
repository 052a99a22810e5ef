using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>A creep's homing bullet: flies to the castle it attacks and takes the creep's damage off the castle.</summary>
public sealed class EnemyBullet : HomingBullet
{
    [RuntimeState] public Enemy? twr;

    public EnemyBullet() => Speed = 8f;

    protected override void DealDamage(Node hit) => hit.GetComponent<TowerHP>()?.Dmg_2(twr?.Creature_Damage ?? 0);

    // The castle is large: the spark plays where the bullet struck it, not at its centre.
    protected override Vector3 ImpactPoint(Node hit) => Node.WorldPosition;
}
