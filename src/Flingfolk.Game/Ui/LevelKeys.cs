using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The keys and pad of a level: retry (R, the pad's Y) replays at any time, pause (Escape, Start) pauses and
/// resumes, and back (Escape, B) pauses or resumes too; on the game-over screen confirm (Enter, A) is its main
/// button (next after a win, replay after a loss), retry replays and back goes to the menu. Every key goes through
/// the same call as the button it stands for; a key the interface's focus took (Enter on a focused button) is not
/// seen here.
/// </summary>
public sealed class LevelKeys : Behaviour
{
    public GameUI? gameUI;
    public PausePanel? pausePanel;

    private bool leaving;

    protected override void OnFrame()
    {
        if (leaving) return;
        var input = Input;
        var gameOver = gameUI?.gameOverCanvas;
        if (gameOver?.canvas is { Enabled: true })
        {
            if (Controls.ConfirmWentDown(input))
            {
                if (gameOver.nextLevelButton is { interactable: true }) Leave(gameOver.OnNextLevelButtonDown);
                else Leave(gameOver.OnReplayButtonDown);
            }
            else if (Controls.RetryWentDown(input)) Leave(gameOver.OnReplayButtonDown);
            else if (Controls.BackWentDown(input)) Leave(gameOver.OnGoMenuButtonDown);
            return;
        }
        if (pausePanel is { IsPaused: true })
        {
            if (Controls.BackWentDown(input) || Controls.PauseWentDown(input)) pausePanel.Resume();
            else if (Controls.RetryWentDown(input)) Leave(pausePanel.Restart);
            return;
        }
        if (Controls.RetryWentDown(input)) Leave(Replay);
        else if ((Controls.PauseWentDown(input) || Controls.BackWentDown(input)) && FlowManager.Instance is { gameFlowState: not GameFlowStates.GameOver }) pausePanel?.Pause();
    }

    private void Leave(Action go)
    {
        // One load per scene: a second key while the first load runs would start the level twice.
        if (IsLoading) return;
        leaving = true;
        go();
    }

    private static bool IsLoading => Singleton.loadingController?.loadSceneRoutine is { IsFinished: false };

    /// <summary>Replays the level through the loader, the game-over screen's replay; ignored while a load runs.</summary>
    public static void Replay()
    {
        if (!IsLoading) FlowManager.Instance?.ReloadLevel();
    }
}
