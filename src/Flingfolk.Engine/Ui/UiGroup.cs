using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// Opacity, scale and pointer rules for a whole subtree of the interface; nested groups multiply.
/// </summary>
/// <remarks>
/// The scale is applied by layout: rectangles below are already scaled about this node's pivot, and their
/// <see cref="RectPlacement.PixelScale"/> includes it, so a backend only sizes fonts and corners by that scale.
/// With an <see cref="animator"/> the group eases its alpha and scale to the look of the animator's current state
/// (<see cref="AnimatorState.alpha"/>, <see cref="AnimatorState.scale"/>) over the state's blend time, linearly.
/// </remarks>
public sealed class UiGroup : Behaviour
{
    /// <summary>Opacity of everything below, 0..1.</summary>
    [Limit(LimitKind.Fraction)]
    public float alpha = 1f;

    /// <summary>Size of everything below, about this node's pivot.</summary>
    [Limit(LimitKind.DisplayScale)]
    public float scale = 1f;

    /// <summary>False makes every button below it disabled.</summary>
    public bool interactable = true;

    /// <summary>The group's rectangle catches the pointer, so nothing beneath it (here or on lower canvases) is hit.</summary>
    public bool blocksPointer;

    /// <summary>Whose states drive the look; when left empty, the animator on this node, if any.</summary>
    public Animator? animator;

    private Action<string>? onStateEntered;
    private AnimatorState? lookState;
    private bool restartLook;
    private float fromAlpha;
    private float fromScale;
    private float lookElapsed;

    protected internal override void OnWake() => animator ??= GetComponent<Animator>();

    protected internal override void OnEnabled()
    {
        if (animator is null) return;
        onStateEntered ??= _ => restartLook = true;
        animator.StateEntered += onStateEntered;
        // A display that starts hidden must not flash for the first blend.
        lookState = CurrentLookState();
        restartLook = false;
        if (lookState is null) return;
        if (lookState.alpha is { } a) alpha = a;
        if (lookState.scale is { } s) scale = s;
    }

    protected internal override void OnDisabled()
    {
        if (animator is not null && onStateEntered is not null) animator.StateEntered -= onStateEntered;
    }

    protected internal override void OnLateFrame()
    {
        if (animator is null || Runtime is not { } runtime) return;
        var state = CurrentLookState();
        if (state is null) return;
        if (restartLook || state != lookState)
        {
            lookState = state;
            restartLook = false;
            fromAlpha = alpha;
            fromScale = scale;
            lookElapsed = 0;
        }
        lookElapsed += animator.unscaledTime ? runtime.Time.UnscaledDeltaTime : runtime.Time.DeltaTime;
        var t = state.blendTime <= 0 ? 1f : MathUtil.Clamp01(lookElapsed / state.blendTime);
        if (state.alpha is { } targetAlpha) alpha = MathUtil.Lerp(fromAlpha, targetAlpha, t);
        if (state.scale is { } targetScale) scale = MathUtil.Lerp(fromScale, targetScale, t);
    }

    private AnimatorState? CurrentLookState() => animator?.controller?.FindState(animator.CurrentState);
}
