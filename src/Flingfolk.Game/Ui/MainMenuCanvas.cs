using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The main menu: a start button that plays the highest unlocked level and a button to the level select.</summary>
public sealed class MainMenuCanvas : CanvasPanelBase
{
    public Button? levelsButton;
    public Button? startGameButton;

    public event Action LevelsButtonPressed = delegate { };

    protected override void OnStart()
    {
        if (levelsButton is not null) levelsButton.Clicked += () => LevelsButtonPressed();
        if (startGameButton is not null) startGameButton.Clicked += StartGame;
    }

    private void StartGame() =>
        Singleton.loadingController?.LoadLevel(Data.playerData?.levelsData.lastUnlockedLevelIndex ?? 0, 0);
}
