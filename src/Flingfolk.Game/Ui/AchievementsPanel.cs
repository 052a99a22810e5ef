using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Save;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The list of achievements, earned ones first in brightness, with how many are earned. It opens over the panel that
/// asked (hidden meanwhile) and gives it back on Back or Escape.
/// </summary>
public sealed class AchievementsPanel : CanvasPanelBase
{
    /// <summary>The node the rows are made under (a grid).</summary>
    public Node? rows;
    public Template? rowTemplate;
    public Text? countText;
    public Button? backButton;

    private CanvasPanelBase? opener;
    private readonly List<AchievementRow> made = [];

    public bool IsOpen { get; private set; }

    /// <summary>The rows shown, in list order.</summary>
    public IReadOnlyList<AchievementRow> Rows => made;

    protected override void OnStart()
    {
        if (backButton is not null) backButton.Clicked += Close;
    }

    protected override void OnFrame()
    {
        if (IsOpen && Controls.BackWentDown(Input)) Close();
    }

    public void Open(CanvasPanelBase? from)
    {
        opener = from;
        from?.DisablePanel();
        Refresh();
        IsOpen = true;
        EnablePanel();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        DisablePanel();
        opener?.EnablePanel();
        opener = null;
    }

    private void Refresh()
    {
        if (Data.GameData is not { } data || Data.playerData is not { } player) return;
        var list = AchievementCatalogue.For(ProgressFacts.From(data, player));
        if (rows is not null && rowTemplate is not null)
        {
            while (made.Count < list.Count)
            {
                if (SceneTree.Instantiate(rowTemplate, rows).GetComponent<AchievementRow>() is not { } row) break;
                made.Add(row);
            }
            rows.GetComponent<GridLayout>()?.Arrange();
        }
        for (var i = 0; i < made.Count && i < list.Count; i++) made[i].Show(list[i], player.achievements.Has(list[i].Id));
        if (countText is not null)
            countText.text = string.Create(CultureInfo.InvariantCulture, $"{AchievementCatalogue.EarnedCount(list, player.achievements)} of {list.Count} earned");
    }
}
