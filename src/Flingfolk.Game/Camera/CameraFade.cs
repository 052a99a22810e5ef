/*
 * Fades by running one routine at a time that changes Alpha, whose setter copies the new opacity
 * into color and on to the material of an overlay quad. In lowers the opacity and Out raises it,
 * both by way of StartFade. Instance is set only between OnEnabled and OnDisabled; without it the
 * getters report clear and no fade starts.
 */
using System.Collections;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Camera;

/// <summary>
/// A quad of one colour over the finished camera image, whose opacity ramps between clear (0) and covered (1).
/// </summary>
public sealed class CameraFade : Behaviour
{
    /// <summary>This component while it is enabled, empty while disabled; every operation goes through it.</summary>
    [NonSerialized] public CameraFade? Instance;

    public Color color = new(0, 0, 0, 0);
    [Limit(LimitKind.Fraction)]
    public float alpha;

    [NonSerialized] public Material? material;
    [NonSerialized] public int materialColorID;

    private OverlayQuad? quad;

    public Color Color
    {
        get => Instance is null ? new Color(0, 0, 0, 0) : color;
        set
        {
            // The opacity of the given colour is dropped in favour of the current alpha, so
            // changing the colour during a fade does not make it jump.
            color = new Color(value.R, value.G, value.B, alpha);
            PushColor();
        }
    }

    public float Alpha
    {
        get => Instance is null ? 0f : alpha;
        set
        {
            if (value == alpha) return;
            alpha = value;
            color = color.WithAlpha(value);
            PushColor();
        }
    }

    protected override void OnEnabled()
    {
        // The material and quad are made on the first enable only; later ones switch the same quad
        // back on.
        if (material is null)
        {
            materialColorID = 0;
            material = new Material(color) { unlit = true, cullBackFaces = false, depthWrite = false, depthTestAlways = true };
            quad = Node.AddComponent<OverlayQuad>();
            quad.material = material;
            PushColor();
        }
        if (quad is not null) quad.Enabled = true;
        Instance = this;
    }

    protected override void OnDisabled()
    {
        Instance = null;
        // The quad may already have been destroyed, for instance along with its node, so it is
        // touched only while alive.
        if (quad is not null && quad.IsAlive) quad.Enabled = false;
    }

    public void In(float duration, bool restart, bool fixedDuration) => StartFade(FadeIn(null, duration, restart, fixedDuration));

    /// <summary>
    /// The null check runs in the call itself; inside the iterator it would wait until the routine
    /// first ran.
    /// </summary>
    public void In(Action Callback, float duration, bool restart, bool fixedDuration) =>
        StartFade(FadeIn(Callback ?? throw new ArgumentNullException(nameof(Callback)), duration, restart, fixedDuration));

    public void Out(float duration, bool restart, bool fixedDuration) => StartFade(FadeOut(null, duration, restart, fixedDuration));

    public void Out(Action Callback, float duration, bool restart, bool fixedDuration) =>
        StartFade(FadeOut(Callback ?? throw new ArgumentNullException(nameof(Callback)), duration, restart, fixedDuration));

    public void SetCameraFaded(bool isFaded)
    {
        if (Instance is null) return;
        Alpha = isFaded ? 1f : 0f;
    }

    private void StartFade(IEnumerator fade)
    {
        if (Instance is null) return;
        // A fade cut short never runs its callback. Its opacity stays where it was, and the new
        // fade goes on from there unless it restarts.
        StopAllRoutines();
        StartRoutine(fade);
    }

    private IEnumerator FadeIn(Action? callback, float duration, bool restart, bool fixedDuration)
    {
        // The ramp covers a full 0 to 1 in duration, so from 0.5 a 2 second fade would take 1.
        // With fixedDuration, 2 / 0.5 = 4 stretches it back to 2 seconds.
        if (restart) Alpha = 1f;
        else if (fixedDuration) duration /= Alpha;
        var i = Alpha;
        var first = true;
        while (true)
        {
            var step = Time.DeltaTime / duration;
            if (!first) i -= step;
            first = false;
            // Looks one step ahead: with steps of 0.25 from 1 it shows 1, 0.75 and 0.5, then goes
            // to 0. The negated test also ends the loop when step is not a number, as with 0 / 0.
            if (!(i - step > 0)) break;
            Alpha = i;
            yield return null;
        }
        Alpha = 0f;
        callback?.Invoke();
    }

    private IEnumerator FadeOut(Action? callback, float duration, bool restart, bool fixedDuration)
    {
        // Mirrors FadeIn, with the part still to cover being 1 - Alpha. When already covered, the
        // division gives infinity, step becomes 0 and the loop ends at once.
        if (restart) Alpha = 0f;
        else if (fixedDuration) duration /= 1f - Alpha;
        var i = Alpha;
        var first = true;
        while (true)
        {
            var step = Time.DeltaTime / duration;
            if (!first) i += step;
            first = false;
            if (!(i + step < 1)) break;
            Alpha = i;
            yield return null;
        }
        Alpha = 1f;
        callback?.Invoke();
    }

    private void PushColor()
    {
        if (material is not null) material.color = color;
    }
}
