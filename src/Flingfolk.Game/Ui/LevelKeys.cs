using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The keys of a level: R replays at any time, Escape pauses and resumes; on the game-over screen Enter is its
/// main button (next after a win, replay after a loss), R replays and Escape goes to the menu. Every key goes
/// through the same call as the button it stands for.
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
            if (input.KeyWentDown(Key.Enter))
            {
                if (gameOver.nextLevelButton is { interactable: true }) Leave(gameOver.OnNextLevelButtonDown);
                else Leave(gameOver.OnReplayButtonDown);
            }
            else if (input.KeyWentDown(Key.R)) Leave(gameOver.OnReplayButtonDown);
            else if (input.KeyWentDown(Key.Escape)) Leave(gameOver.OnGoMenuButtonDown);
            return;
        }
        if (pausePanel is { IsPaused: true })
        {
            if (input.KeyWentDown(Key.Escape)) pausePanel.Resume();
            else if (input.KeyWentDown(Key.R)) Leave(pausePanel.Restart);
            return;
        }
        if (input.KeyWentDown(Key.R)) Leave(Replay);
        else if (input.KeyWentDown(Key.Escape) && FlowManager.Instance is { gameFlowState: not GameFlowStates.GameOver }) pausePanel?.Pause();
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
