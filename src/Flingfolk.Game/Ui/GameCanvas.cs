using System.Collections;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Ui;

/// <summary>The heads-up display of a level: plays the perfect-tap or near-miss display after each accepted tap.</summary>
public sealed class GameCanvas : CanvasPanelBase
{
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";

    /// <summary>The hide step handed to a tap-result routine.</summary>
    public delegate void TapResultHide();

    public Animator? perfectAnimator;
    public Animator? soCloseAnimator;

    /// <summary>How long a tap-result display stays before it is told to hide, seconds.</summary>
    [Limit(LimitKind.Seconds)]
    public float tapResultTextShowingTime = 1f;

    public void ShowPerfect() => ShowTapResult(perfectAnimator);

    public void ShowSoClose() => ShowTapResult(soCloseAnimator);

    private void ShowTapResult(Animator? animator)
    {
        animator?.SetTrigger(ShowTrigger);
        // Each call has its own routine: a display shown twice hides twice, each after its own showing time.
        StartRoutine(HideLater(() => animator?.SetTrigger(HideTrigger)));
    }

    private IEnumerator HideLater(TapResultHide hide)
    {
        yield return Wait.Seconds(tapResultTextShowingTime);
        hide();
    }
}
