using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>
/// A tower that turns its head towards the creep its trigger locked and fires homing bullets at it, or, as a catcher,
/// plays a melee attack whose animation deals the damage. It goes when its castle falls.
/// </summary>
public sealed class Tower : Behaviour
{
    /// <summary>A melee tower: attacks through its animation instead of firing.</summary>
    public bool Catcher;

    public Node? shootElement;

    /// <summary>The castle body whose hit points keep the tower standing.</summary>
    public Node? Towerbug;

    /// <summary>The part of the tower that turns.</summary>
    public Node? LookAtObj;

    public Template? bullet;
    public Template? DestroyParticle;
    [Limit(-1, 1)]
    public Vector3 impactNormal_2 = Vector3.UnitY;

    [RuntimeState] public Node? target;

    [Limit(LimitKind.Health)]
    public int dmg = 10;

    [Limit(LimitKind.Seconds)]
    public float shootDelay = 1f;

    [RuntimeState] public bool isShoot;
    [RuntimeState] public Animator? anim_2;
    [RuntimeState] public TowerHP? TowerHp;

    /// <summary>Rest heading, degrees: the turning part's yaw when the tower started.</summary>
    [RuntimeState] public float homeY;

    protected override void OnStart()
    {
        anim_2 = GetComponent<Animator>();
        if (LookAtObj is not null) homeY = LookAtObj.LocalEulerAngles.Y;
        TowerHp = Towerbug?.GetComponent<TowerHP>();
    }

    protected override void OnFrame()
    {
        var delta = Time.DeltaTime;
        if (LookAtObj is not null)
        {
            Quaternion goal;
            float weight;
            if (EngineObject.Exists(target))
            {
                var look = target!.WorldPosition - LookAtObj.WorldPosition;
                look.Y = 0f;
                goal = TurretMotion.LookRotation(look, Vector3.UnitY);
                weight = 5f * delta;
            }
            else
            {
                goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, homeY * MathUtil.Deg2Rad);
                weight = delta;
            }
            LookAtObj.WorldRotation = Quaternion.Slerp(LookAtObj.WorldRotation, goal, Math.Clamp(weight, 0f, 1f));
        }

        if (!isShoot) StartRoutine(Shooting());

        if (Catcher && (!EngineObject.Exists(target) || target!.CompareTag(TurretTags.Dead))) StopCatcherAttack();

        if (TowerHp is not null && TowerHp.CastleHp <= 0)
        {
            Destroy(Node);
            if (DestroyParticle is not null && Towerbug is not null)
            {
                var effect = SceneTree.Instantiate(DestroyParticle);
                effect.WorldPosition = Towerbug.WorldPosition;
                effect.WorldRotation = TurretMotion.UpAlong(impactNormal_2);
                Destroy(effect, TurretTags.EffectSeconds);
            }
        }
    }

    private IEnumerator Shooting()
    {
        isShoot = true;
        yield return Wait.Seconds(shootDelay);
        if (EngineObject.Exists(target))
        {
            if (!Catcher) Fire();
            else if (anim_2 is not null)
            {
                anim_2.SetBool(TurretTags.Attack, true);
                anim_2.SetBool(TurretTags.TPose, false);
            }
        }
        isShoot = false;
    }

    private void Fire()
    {
        if (bullet is null || shootElement is null) return;
        var shot = SceneTree.Instantiate(bullet);
        shot.WorldPosition = shootElement.WorldPosition;
        if (shot.GetComponent<TowerBullet>() is { } homing)
        {
            homing.target = target;
            homing.twr = this;
        }
    }

    /// <summary>A melee hit, called by the attack animation.</summary>
    public void GetDamage()
    {
        if (EngineObject.Exists(target)) target!.GetComponent<EnemyHp>()?.Dmg(dmg);
    }

    public void StopCatcherAttack()
    {
        target = null;
        if (anim_2 is null) return;
        anim_2.SetBool(TurretTags.Attack, false);
        anim_2.SetBool(TurretTags.TPose, true);
    }
}
