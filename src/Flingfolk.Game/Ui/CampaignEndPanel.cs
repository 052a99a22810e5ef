using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Save;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Ui;

/// <summary>
/// What follows the finale's win: a page of the campaign's totals, then the credits, then the menu. It opens in
/// place of the game-over panel when the player goes on from the last level.
/// </summary>
public sealed class CampaignEndPanel : CanvasPanelBase
{
    public Node? totalsPage;
    public Node? creditsPage;
    public Text? starsText;
    public Text? coinsText;
    public Text? recordsText;
    public Text? achievementsText;
    public Button? creditsButton;
    public Button? menuButton;

    /// <summary>Which page is up: none, the totals or the credits.</summary>
    public CampaignEndPage Page { get; private set; }

    private bool justShown;

    protected override void OnStart()
    {
        if (creditsButton is not null) creditsButton.Clicked += ShowCredits;
        if (menuButton is not null) menuButton.Clicked += ToMenu;
        totalsPage?.SetActive(false);
        creditsPage?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Page == CampaignEndPage.None) return;
        // The key that opened the panel (Enter on the game-over panel) must not also turn its page.
        if (justShown)
        {
            justShown = false;
            return;
        }
        if (Controls.ConfirmWentDown(Input) || Controls.BackWentDown(Input))
        {
            if (Page == CampaignEndPage.Totals) ShowCredits();
            else ToMenu();
        }
    }

    /// <summary>Shows the totals page with the progress as it stands, over everything of the level.</summary>
    public void Show()
    {
        Singleton.gameUI?.gameOverCanvas?.DisablePanel();
        if (Data.GameData is { } data)
        {
            var facts = ProgressFacts.From(data, Data.playerData);
            var list = AchievementCatalogue.For(facts);
            var earned = Data.playerData is { } player ? AchievementCatalogue.EarnedCount(list, player.achievements) : 0;
            Set(starsText, $"STARS  {facts.TotalStars} / {facts.MaxStars}");
            Set(coinsText, $"COINS  {facts.Purse}");
            Set(recordsText, $"RECORDS  {facts.RecordedLevels} of {facts.LevelCount} levels");
            Set(achievementsText, $"ACHIEVEMENTS  {earned} of {list.Count}");
        }
        Page = CampaignEndPage.Totals;
        justShown = true;
        totalsPage?.SetActive(true);
        creditsPage?.SetActive(false);
        EnablePanel();
    }

    public void ShowCredits()
    {
        Page = CampaignEndPage.Credits;
        totalsPage?.SetActive(false);
        creditsPage?.SetActive(true);
    }

    public void ToMenu()
    {
        if (Page == CampaignEndPage.None) return;
        Page = CampaignEndPage.None;
        DisableRaycaster();
        FlowManager.Instance?.LoadMenu(0);
    }

    private static void Set(Text? text, FormattableString value)
    {
        if (text is not null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
