using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Ui;

/// <summary>
/// Shows one group of the level select at a time, with buttons to the previous and the next group, so a long
/// catalogue never runs off the screen. The page with the current level comes first.
/// </summary>
public sealed class LevelsPager : Behaviour
{
    /// <summary>The node whose children are the groups (the level select's container).</summary>
    public Node? container;
    public Button? previousButton;
    public Button? nextButton;

    /// <summary>Shows "2 / 3"; optional.</summary>
    public Text? pageLabel;

    /// <summary>Shows the world of the page shown ("WORLD 1: MEADOW"); optional.</summary>
    public Text? worldLabel;

    private int page = -1;
    private int pages;
    private int wantedLevel = -1;

    protected override void OnStart()
    {
        if (previousButton is not null) previousButton.Clicked += () => ShowPage(page - 1);
        if (nextButton is not null) nextButton.Clicked += () => ShowPage(page + 1);
    }

    protected override void OnLateFrame()
    {
        // The groups are made when the level select starts, which may come after this pager's start.
        var count = container?.Children.Count ?? 0;
        if (count == pages && page >= 0) return;
        pages = count;
        ShowPage(page >= 0 ? page : PageOf(wantedLevel >= 0 ? wantedLevel : Save.Data.playerData?.levelsData.lastUnlockedLevelIndex ?? 0));
    }

    /// <summary>Shows the page holding a level (the one a watched replay came from), now or once the pages are made.</summary>
    public void ShowLevel(int levelIndex)
    {
        wantedLevel = levelIndex;
        if (pages > 0 && container is not null) ShowPage(PageOf(levelIndex));
    }

    public int Page => page;

    public int Pages => pages;

    public void ShowPage(int index)
    {
        if (container is null || pages == 0) return;
        page = Math.Clamp(index, 0, pages - 1);
        var groups = container.Children;
        for (var i = 0; i < groups.Count; i++) groups[i].SetActive(i == page);
        container.GetComponent<GridLayout>()?.Arrange();
        if (previousButton is not null)
        {
            previousButton.Node.SetActive(pages > 1);
            previousButton.interactable = page > 0;
        }
        if (nextButton is not null)
        {
            nextButton.Node.SetActive(pages > 1);
            nextButton.interactable = page < pages - 1;
        }
        if (worldLabel is not null) worldLabel.text = LevelsSelectController.Instance?.WorldTitleOfGroup(page) ?? "";
        if (pageLabel is not null) pageLabel.text = pages > 1 ? string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {pages}") : "";
    }

    private int PageOf(int levelIndex)
    {
        var groups = container!.Children;
        for (var i = 0; i < groups.Count; i++)
        {
            foreach (var button in groups[i].GetComponentsInChildren<LevelSelectButton>(includeInactive: true))
            {
                if (button.id == levelIndex) return i;
            }
        }
        return 0;
    }
}
