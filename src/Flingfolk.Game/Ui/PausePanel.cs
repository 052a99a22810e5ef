using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The pause screen of a level: stops game time while it is up (physics, routines and tweens on game time all wait)
/// and gives it back on resume. Restart and menu resume first, since a scene load counts game time.
/// </summary>
public sealed class PausePanel : CanvasPanelBase
{
    public Button? resumeButton;
    public Button? restartButton;
    public Button? menuButton;

    private float scaleBeforePause = 1f;
    private bool isPaused;

    public bool IsPaused => isPaused;

    protected override void OnStart()
    {
        if (resumeButton is not null) resumeButton.Clicked += Resume;
        if (restartButton is not null) restartButton.Clicked += Restart;
        if (menuButton is not null) menuButton.Clicked += GoMenu;
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        var time = Time;
        scaleBeforePause = time.TimeScale;
        time.TimeScale = 0f;
        EnablePanel();
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        Time.TimeScale = scaleBeforePause;
        DisablePanel();
    }

    public void Restart()
    {
        Resume();
        LevelKeys.Replay();
    }

    public void GoMenu()
    {
        Resume();
        FlowManager.Instance?.LoadMenu(0);
    }

    // A panel left up when the scene goes must not leave the next one frozen.
    protected override void OnDisabled() => Resume();
}
