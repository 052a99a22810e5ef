using System.Collections;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Save;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Ui;

/// <summary>Shows an animated hint once, a short while after a level starts, to a player who has not finished a game yet.</summary>
public sealed class TutorialController : Behaviour
{
    public const string StartTrigger = "Start";

    public static TutorialController? Instance;

    [Limit(LimitKind.Seconds)]
    public float tutorialTime = 3f;
    [Limit(LimitKind.Seconds)]
    public float showDelay = 1f;
    public Canvas? tutorialCanvas;
    public Animator? tutorialAnimator;

    protected override void OnWake() => Instance = this;

    protected override void OnEnabled()
    {
        if ((Activity.Instance?.playerData.numberOfGamesPlayed ?? 0) <= 0) StartRoutine(Hint(showDelay));
    }

    public void ShowTutorial() => StartRoutine(Hint(showDelay));

    private IEnumerator Hint(float delay)
    {
        yield return Wait.Seconds(delay);
        if (tutorialCanvas is not null) tutorialCanvas.Enabled = true;
        tutorialAnimator?.SetTrigger(StartTrigger);
        yield return Wait.Seconds(tutorialTime);
        if (tutorialCanvas is not null) tutorialCanvas.Enabled = false;
    }

    internal static void ResetStatics() => Instance = null;
}
