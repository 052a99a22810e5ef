using System.Numerics;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>A creep: walks its waypoints, stops at a castle it runs into and attacks it through its animation.</summary>
public sealed class Enemy : Behaviour
{
    /// <summary>How near a waypoint counts as reached.</summary>
    public const float WaypointReach = 0.5f;

    /// <summary>Seconds a dead creep lies before it is removed.</summary>
    public const float CorpseSeconds = 5f;

    public Node? shootElement;
    public Template? bullet;

    /// <summary>The creep body that carries its hit points.</summary>
    public Node? Enemybug;

    [Limit(LimitKind.Health)]
    public int Creature_Damage = 10;

    /// <summary>Walking speed, units per second; 0 while attacking or dead.</summary>
    [Limit(LimitKind.Speed)]
    public float Speed = 2f;

    /// <summary>The path; the spawner hands it over.</summary>
    public List<Node> waypoints = [];

    [RuntimeState] public int curWaypointIndex;
    [RuntimeState] public float previous_Speed;
    [RuntimeState] public Animator? anim;
    [RuntimeState] public EnemyHp? Enemy_Hp;
    [RuntimeState] public Node? target;
    [RuntimeState] public Node? EnemyTarget;

    private bool dying;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        Enemy_Hp = Enemybug?.GetComponent<EnemyHp>();
        previous_Speed = Speed;
    }

    protected override void OnTriggerEntered(Collider other) => OnEntered(other.Node);

    internal void OnEntered(Node other)
    {
        if (!other.CompareTag(TurretTags.Castle)) return;
        Speed = 0f;
        EnemyTarget = other;
        target = other;
        FaceFlat(other.WorldPosition);
        anim?.SetBool(TurretTags.Run, false);
        anim?.SetBool(TurretTags.Attack, true);
    }

    // Walks with the physics step, so the creep meets the crowd in the same place at any frame rate.
    protected override void OnFixedStep()
    {
        if (curWaypointIndex >= 0 && curWaypointIndex < waypoints.Count)
        {
            var waypoint = waypoints[curWaypointIndex];
            if (EngineObject.Exists(waypoint))
            {
                var goal = waypoint.WorldPosition;
                Node.WorldPosition = TurretMotion.MoveTowards(Node.WorldPosition, goal, Speed * Time.FixedDeltaTime);
                if (!EngineObject.Exists(EnemyTarget)) Face(goal);
                if (Vector3.Distance(Node.WorldPosition, goal) < WaypointReach) curWaypointIndex++;
            }
        }
        // The body is moved by hand; contacts must not leave it drifting.
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (curWaypointIndex < 0 || curWaypointIndex >= waypoints.Count) anim?.SetBool(TurretTags.Victory, true);

        if (Enemy_Hp is not null && Enemy_Hp.EnemyHP <= 0)
        {
            Speed = 0f;
            if (!dying) Destroy(Node, CorpseSeconds);
            dying = true;
            anim?.SetBool(TurretTags.Death, true);
        }

        if (EngineObject.Exists(EnemyTarget) && EnemyTarget!.CompareTag(TurretTags.CastleDestroyed))
        {
            anim?.SetBool(TurretTags.Attack, false);
            anim?.SetBool(TurretTags.Run, true);
            EnemyTarget = null;
            // A corpse stays where it fell.
            if (!dying) Speed = previous_Speed;
        }
    }

    /// <summary>Fires one bullet at the castle; called by the attack animation.</summary>
    public void Shooting()
    {
        if (bullet is null || shootElement is null) return;
        var shot = SceneTree.Instantiate(bullet);
        shot.WorldPosition = shootElement.WorldPosition;
        if (shot.GetComponent<EnemyBullet>() is { } homing)
        {
            homing.target = target;
            homing.twr = this;
        }
    }

    /// <summary>A melee hit on the castle; called by the attack animation.</summary>
    public void GetDamage()
    {
        if (EngineObject.Exists(EnemyTarget)) EnemyTarget!.GetComponent<TowerHP>()?.Dmg_2(Creature_Damage);
    }

    private void Face(Vector3 point)
    {
        var look = point - Node.WorldPosition;
        if (look.LengthSquared() > 1e-12f) Node.WorldRotation = TurretMotion.LookRotation(look, Vector3.UnitY);
    }

    private void FaceFlat(Vector3 point) => Face(new Vector3(point.X, Node.WorldPosition.Y, point.Z));
}
