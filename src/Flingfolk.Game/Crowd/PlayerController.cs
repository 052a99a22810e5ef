using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Aiming;

namespace Flingfolk.Game.Crowd;

/// <summary>A character's body as a whole: the push, the short limp phase before the fly pose, and the state colour.</summary>
public sealed class PlayerController : Behaviour
{
    public const string FlyTrigger = "Fly";
    public const int StateMaterialSlot = 2;

    /// <summary>How long a pushed body stays limp before it takes the fly pose, seconds of game time.</summary>
    public const float LimpTime = 0.1f;

    public PlayerPhysics? playerPhysics;
    public CollisionManager? collisionManager;
    public BodyRenderer? BodyRenderer;
    public Animator? animator;

    private Routine? flyStart;
    private bool dead;

    public void Push(AimingData aimingData)
    {
        var direction = new Vector3(aimingData.direction.X, aimingData.direction.Y, 0);
        var length = direction.Length();
        direction = length < 0.00001f ? Vector3.Zero : direction / length;
        playerPhysics?.AddForceAll(direction * aimingData.magnitude, true);
        if (animator is not null && !dead) flyStart = StartRoutine(FlyStart());
    }

    /// <summary>
    /// The character died: a fly start still waiting out the limp phase is called off, so a body that dies right
    /// after its push is never made alive again.
    /// </summary>
    public void Die()
    {
        dead = true;
        StopRoutine(flyStart);
        flyStart = null;
    }

    private IEnumerator FlyStart()
    {
        yield return Wait.Seconds(LimpTime);
        flyStart = null;
        // Checked again: the routine must never outlive a death, whatever ended it.
        if (dead) yield break;
        playerPhysics?.ragdollRig?.SetState(RigState.Alive);
        animator?.SetTrigger(FlyTrigger);
    }

    /// <summary>Puts <paramref name="material"/> in the slot that shows the character's state.</summary>
    public void SetMaterial(Material? material)
    {
        if (BodyRenderer is null) return;
        var slots = BodyRenderer.GetMaterials();
        while (slots.Count <= StateMaterialSlot) slots.Add(null);
        slots[StateMaterialSlot] = material;
        BodyRenderer.SetMaterials(slots);
    }
}
