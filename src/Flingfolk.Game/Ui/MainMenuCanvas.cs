using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The main menu: a start button that plays the highest unlocked level, a button to the level select and one to the settings.</summary>
public sealed class MainMenuCanvas : CanvasPanelBase
{
    public Button? levelsButton;
    public Button? startGameButton;
    public Button? settingsButton;
    public SettingsPanel? settingsPanel;

    public event Action LevelsButtonPressed = delegate { };

    protected override void OnStart()
    {
        if (levelsButton is not null) levelsButton.Clicked += () => LevelsButtonPressed();
        if (startGameButton is not null) startGameButton.Clicked += StartGame;
        if (settingsButton is not null) settingsButton.Clicked += () => settingsPanel?.Open(this);
    }

    private void StartGame() =>
        Singleton.loadingController?.LoadLevel(Data.playerData?.levelsData.lastUnlockedLevelIndex ?? 0, 0);
}
