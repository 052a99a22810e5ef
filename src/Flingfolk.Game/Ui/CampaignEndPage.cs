namespace Flingfolk.Game.Ui;

/// <summary>The page the campaign's end shows.</summary>
public enum CampaignEndPage
{
    None,
    Totals,
    Credits,
}
