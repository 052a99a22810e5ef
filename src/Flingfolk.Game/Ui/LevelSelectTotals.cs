using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The level select's star count: the stars of the world on the page shown, and of the whole campaign.</summary>
public sealed class LevelSelectTotals : Behaviour
{
    public LevelsPager? pager;
    public Text? starsText;

    private ProgressFacts? facts;
    private int shownPage = -1;

    protected override void OnLateFrame()
    {
        // Written only when the page turns: the text is built once per page, not every frame.
        if (pager is null || starsText is null || pager.Page == shownPage) return;
        shownPage = pager.Page;
        if (Data.GameData is not { } data) return;
        facts ??= ProgressFacts.From(data, Data.playerData);
        var worlds = LevelsSelectController.Instance?.GroupWorlds;
        var world = worlds is not null && shownPage >= 0 && shownPage < worlds.Count ? worlds[shownPage] : 0;
        starsText.text = string.Create(CultureInfo.InvariantCulture,
            $"STARS  {facts.StarsOfWorld(world)} / {facts.MaxStarsOfWorld(world)} IN THIS WORLD    {facts.TotalStars} / {facts.MaxStars} IN ALL");
    }
}
