using System.Numerics;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Shows a turret prop's animator state on its body, since the props have no skinned animation of their own.</summary>
public sealed class AnimatorLook : Behaviour
{
    public Animator? animator;

    /// <summary>The body recoloured and scaled per state.</summary>
    public MeshRenderer? body;

    public List<StateLook> looks = [];

    private Vector3 restScale = Vector3.One;

    protected override void OnStart()
    {
        if (body is not null)
        {
            restScale = body.Node.LocalScale;
            // Content materials are shared; this body changes colour alone.
            body.material = body.material?.Clone() ?? new Material();
        }
        if (animator is null) return;
        animator.StateEntered += Show;
        Show(animator.CurrentState);
    }

    protected override void OnDestroyed()
    {
        if (animator is not null) animator.StateEntered -= Show;
    }

    private void Show(string state)
    {
        if (body is null || !body.IsAlive) return;
        foreach (var look in looks)
        {
            if (look.state != state) continue;
            body.material!.color = look.color;
            body.Node.LocalScale = restScale * look.scale;
            return;
        }
    }
}
