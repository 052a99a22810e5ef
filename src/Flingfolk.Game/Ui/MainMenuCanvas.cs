using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Ui;

/// <summary>The main menu: a start button that plays the highest unlocked level, a button to the level select, one to the settings and one to the wardrobe.</summary>
public sealed class MainMenuCanvas : CanvasPanelBase
{
    public Button? levelsButton;
    public Button? startGameButton;
    public Button? settingsButton;
    public SettingsPanel? settingsPanel;
    public Button? wardrobeButton;
    public WardrobePanel? wardrobePanel;

    public event Action LevelsButtonPressed = delegate { };

    protected override void OnStart()
    {
        if (levelsButton is not null) levelsButton.Clicked += () => LevelsButtonPressed();
        if (startGameButton is not null) startGameButton.Clicked += StartGame;
        if (settingsButton is not null) settingsButton.Clicked += () => settingsPanel?.Open(this);
        if (wardrobeButton is not null) wardrobeButton.Clicked += () => wardrobePanel?.Open(this);
    }

    private void StartGame() =>
        Singleton.loadingController?.LoadLevel(Data.playerData?.levelsData.lastUnlockedLevelIndex ?? 0, 0);
}
