using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The root of the menu scene's interface: shows one panel at a time and turns a level pick into <see cref="LoadLevelEvent"/>.</summary>
public sealed class MenuUI : Behaviour
{
    /// <summary>Raised with the level index when the player picks a playable level.</summary>
    public static event Action<int> LoadLevelEvent { add => Shared.loadLevelEvent += value; remove => Shared.loadLevelEvent -= value; }

    public MainMenuCanvas? mainMenuCanvas;
    public LevelsSelectController? levelsCanvas;
    [RuntimeState] public CanvasPanelBase? currentCanvas;

    protected override void OnWake() => Singleton.menuUI = this;

    protected override void OnEnabled()
    {
        if (levelsCanvas is not null)
        {
            levelsCanvas.LevelButtonPressedEvent += OnLevelButtonPressed;
            levelsCanvas.CloseButtonPressed += SwitchToMenuCanvas;
        }
        if (mainMenuCanvas is not null) mainMenuCanvas.LevelsButtonPressed += SwitchToLevelsCanvas;
    }

    protected override void OnDisabled()
    {
        if (levelsCanvas is not null)
        {
            levelsCanvas.LevelButtonPressedEvent -= OnLevelButtonPressed;
            levelsCanvas.CloseButtonPressed -= SwitchToMenuCanvas;
        }
        if (mainMenuCanvas is not null) mainMenuCanvas.LevelsButtonPressed -= SwitchToLevelsCanvas;
    }

    protected override void OnStart()
    {
        currentCanvas = mainMenuCanvas;
        mainMenuCanvas?.EnablePanel();
    }

    public void SwitchToLevelsCanvas()
    {
        if (levelsCanvas is not null) SwitchToCanvas(levelsCanvas);
    }

    public void SwitchToMenuCanvas()
    {
        if (mainMenuCanvas is not null) SwitchToCanvas(mainMenuCanvas);
    }

    public void SwitchToCanvas(CanvasPanelBase canvas)
    {
        currentCanvas?.DisablePanel();
        currentCanvas = canvas;
        canvas.EnablePanel();
    }

    public void DisableAllRaycasters()
    {
        mainMenuCanvas?.DisableRaycaster();
        levelsCanvas?.DisableRaycaster();
    }

    public void OnLevelButtonPressed(LevelSelectButton button)
    {
        if (button.id > (Data.playerData?.levelsData.lastUnlockedLevelIndex ?? 0)) return;
        DisableAllRaycasters();
        Shared.loadLevelEvent?.Invoke(button.id);
    }

    /// <summary>Asks for a level as a pick in the level select would, locked levels included (for scripted runs).</summary>
    public void PickLevel(int levelIndex) => Shared.loadLevelEvent?.Invoke(levelIndex);

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal Action<int>? loadLevelEvent = delegate { };
    }
}
