using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The main menu's view of the progress: the purse, and the button to the achievements list.</summary>
public sealed class MenuProgress : Behaviour
{
    public MainMenuCanvas? menu;
    public Text? purseText;
    public Button? achievementsButton;
    public AchievementsPanel? achievementsPanel;

    protected override void OnStart()
    {
        if (achievementsButton is not null) achievementsButton.Clicked += () => achievementsPanel?.Open(menu);
        if (purseText is not null)
            purseText.text = string.Create(CultureInfo.InvariantCulture, $"COINS  {Data.playerData?.records.Purse ?? 0}");
    }
}
