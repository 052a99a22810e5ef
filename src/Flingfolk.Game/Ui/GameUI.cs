using System.Collections;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Flow;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Ui;

/// <summary>The root of the level scene's interface: swaps the heads-up display for the game-over screen.</summary>
public sealed class GameUI : Behaviour
{
    /// <summary>Raised when the game-over panel is shown.</summary>
    public static event Action GameOverPanelEnabledEvent { add => Shared.gameOverPanelEnabledEvent += value; remove => Shared.gameOverPanelEnabledEvent -= value; }

    public GameCanvas? gameCanvas;
    public GameOverCanvas? gameOverCanvas;

    /// <summary>The pause screen; while it is up the play overlays stay hidden.</summary>
    public PausePanel? pausePanel;

    /// <summary>Delay before the game-over screen after a win, seconds.</summary>
    [Limit(LimitKind.Seconds)]
    public float winEnableTime;

    /// <summary>Delay before the game-over screen after a loss, seconds.</summary>
    [Limit(LimitKind.Seconds)]
    public float looseEnableTime;

    /// <summary>The result last handed to <see cref="EnableGameOver"/>.</summary>
    public (bool IsWin, bool IsLast)? LastGameOver { get; private set; }

    /// <summary>
    /// Whether the play overlays (aim pointer, hint) may show: the player is about to throw (first throw or between
    /// throws) and no full-screen panel (pause, game over) is up.
    /// </summary>
    public bool AimOverlaysShown =>
        FlowManager.Instance is { gameFlowState: GameFlowStates.Start or GameFlowStates.Recumbent }
        && pausePanel is not { IsPaused: true }
        && gameOverCanvas?.canvas is not { IsShown: true };

    protected override void OnWake() => Singleton.gameUI = this;

    protected override void OnStart() => gameCanvas?.EnablePanel();

    /// <summary>Starts the game-over sequence.</summary>
    public void EnableGameOver(bool isWin, bool isLast)
    {
        LastGameOver = (isWin, isLast);
        StartRoutine(GameOverRoutine(isWin, isLast));
    }

    private IEnumerator GameOverRoutine(bool isWin, bool isLast)
    {
        gameCanvas?.DisablePanel();
        yield return Wait.Seconds(isWin ? winEnableTime : looseEnableTime);
        gameOverCanvas?.EnablePanel();
        Shared.gameOverPanelEnabledEvent?.Invoke();
        gameOverCanvas?.SetPanel(isWin, isLast);
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal Action? gameOverPanelEnabledEvent = delegate { };
    }
}
