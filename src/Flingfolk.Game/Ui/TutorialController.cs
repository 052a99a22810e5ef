using System.Collections;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Ui;

/// <summary>
/// Shows an animated hint once, a short while after a level starts, to a player who has not finished a game yet.
/// The hint is about the throw, so it stays hidden while no throw is being aimed or another screen is up.
/// </summary>
public sealed class TutorialController : Behaviour
{
    public const string StartTrigger = "Start";

    public static TutorialController? Instance { get => Shared.instance; set => Shared.instance = value; }

    [Limit(LimitKind.Seconds)]
    public float tutorialTime = 3f;
    [Limit(LimitKind.Seconds)]
    public float showDelay = 1f;
    public Canvas? tutorialCanvas;
    public Animator? tutorialAnimator;

    private bool hintUp;

    /// <summary>The hint is drawn this frame.</summary>
    public bool IsHintShown => tutorialCanvas is { IsShown: true };

    protected override void OnWake() => Instance = this;

    protected override void OnEnabled()
    {
        if ((Activity.Instance?.playerData.numberOfGamesPlayed ?? 0) <= 0) StartRoutine(Hint(showDelay));
    }

    public void ShowTutorial() => StartRoutine(Hint(showDelay));

    private IEnumerator Hint(float delay)
    {
        yield return Wait.Seconds(delay);
        hintUp = true;
        ShowWhenClear();
        tutorialAnimator?.SetTrigger(StartTrigger);
        yield return Wait.Seconds(tutorialTime);
        hintUp = false;
        ShowWhenClear();
    }

    protected override void OnLateFrame() => ShowWhenClear();

    private void ShowWhenClear()
    {
        if (tutorialCanvas is null) return;
        var shown = hintUp && Singleton.gameUI is null or { AimOverlaysShown: true };
        if (tutorialCanvas.Enabled != shown) tutorialCanvas.Enabled = shown;
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal TutorialController? instance;
    }
}
