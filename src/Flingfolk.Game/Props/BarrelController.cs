using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Props;

/// <summary>
/// An explosive barrel: any character's body part touching it sets it off; the blast kills the crowd members within
/// <see cref="distance"/> and sets off the barrels in that radius for show.
/// </summary>
public sealed class BarrelController : Behaviour, IContentCheck
{
    /// <summary>How long the effect lingers after the model is hidden, seconds of game time.</summary>
    public const float RemoveAfterHidden = 1.5f;

    /// <summary>The explosion effect, inactive under a parent node until the blast.</summary>
    public Node? explosionParticle;

    /// <summary>The barrel's visible model.</summary>
    public MeshRenderer? modelObject;

    /// <summary>At the blast, put the effect on its parent's origin before detaching it.</summary>
    public bool ResetPositionParticle;

    /// <summary>At the blast, give the effect the neutral world rotation before detaching it.</summary>
    public bool ResetRotationParticle;

    /// <summary>Seconds from the blast until the model disappears.</summary>
    [Limit(LimitKind.Seconds)]
    public float modelDestroyTime;

    /// <summary>Unpin amount handed with the hit to each victim's rig.</summary>
    [Limit(LimitKind.Factor)]
    public float enemyUnpin;

    /// <summary>Scale of the hit force.</summary>
    [Limit(LimitKind.Force)]
    public float force;

    /// <summary>Blast radius, for victims and for neighbouring barrels alike.</summary>
    [Limit(0, 1000)]
    public float distance;

    /// <summary>Set on a barrel set off by a neighbour: it explodes for show only.</summary>
    [RuntimeState] public bool onlyEffect;

    /// <summary>Set once the barrel has gone off; it never goes off again.</summary>
    [RuntimeState] public bool planting;

    public IEnumerable<ContentProblem> CheckContent()
    {
        if (explosionParticle is null) yield return new ContentProblem(nameof(explosionParticle), "a barrel needs its explosion effect");
        if (modelObject is null) yield return new ContentProblem(nameof(modelObject), "a barrel needs its model");
    }

    protected override void OnContactBegan(Contact contact)
    {
        if (planting || !contact.OtherNode.CompareTag(CollisionManager.PlayerTag)) return;
        BlowUp();
    }

    /// <summary>The explosion: the effect, the victims in range, then the neighbours in range.</summary>
    public void BlowUp()
    {
        planting = true;
        StopBody();
        var effect = explosionParticle;
        if (EngineObject.Exists(effect))
        {
            if (ResetPositionParticle) effect!.LocalPosition = Vector3.Zero;
            if (ResetRotationParticle) effect!.WorldRotation = Quaternion.Identity;
            effect!.SetParent(null);
            effect.SetActive(true);
        }
        StartRoutine(HideAndRemove());
        if (onlyEffect) return;

        var centre = Node.WorldPosition;
        var crowd = CrowdController.Instance;
        if (crowd is not null)
        {
            // A death takes the member out of the list, so walk a copy of it as it stands now.
            foreach (var member in crowd.boids.ToArray()) Strike(member, centre);
        }

        foreach (var other in SceneTree.FindAll<BarrelController>())
        {
            if (other == this || other.planting || !other.Node.ActiveInHierarchy) continue;
            if (Vector3.Distance(centre, other.Node.WorldPosition) > distance) continue;
            other.onlyEffect = true;
            other.BlowUp();
        }
    }

    private void Strike(CrowdBoid member, Vector3 centre)
    {
        var rig = member.playerController?.collisionManager?.Node.GetComponent<RagdollRig>();
        var joint = rig is { muscles.Count: > 0 } ? rig.muscles[0].node : null;
        if (joint is null) return;
        var point = joint.WorldPosition;
        if (Vector3.Distance(centre, point) > distance) return;
        var receiver = joint.GetComponent<HitReceiver>();
        if (receiver is null) return;
        receiver.Hit(enemyUnpin, (point - centre) * force, point);
        member.Death();
    }

    private void StopBody()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.isKinematic = true;
        }
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
    }

    private IEnumerator HideAndRemove()
    {
        yield return Wait.Seconds(modelDestroyTime);
        if (EngineObject.Exists(modelObject)) modelObject!.Enabled = false;
        yield return Wait.Seconds(RemoveAfterHidden);
        if (EngineObject.Exists(explosionParticle)) Destroy(explosionParticle!);
        Destroy(Node);
    }
}
