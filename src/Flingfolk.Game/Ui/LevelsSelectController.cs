using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The level select: one button per level, in groups of a fixed number of columns and rows.</summary>
public sealed class LevelsSelectController : CanvasPanelBase
{
    public static LevelsSelectController? Instance;

    public event Action<LevelSelectButton> LevelButtonPressedEvent = delegate { };
    public event Action CloseButtonPressed = delegate { };

    [RuntimeState] public int levelsCount;
    [Limit(1, 100)]
    public int groupColums = 3;
    [Limit(1, 100)]
    public int groupRows = 2;
    public Node? levelsGroupContainer;
    public Template? levelsGroupTemplate;
    public Template? levelButtonTemplate;
    public Button? closeButton;
    public Sprite? unlockedSprite;
    public Sprite? currentSprite;
    public Sprite? lockedSprite;

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;
    }

    protected override void OnStart()
    {
        levelsCount = Data.GameData?.levelsData.levels.Count ?? 0;
        if (closeButton is not null) closeButton.Clicked += () => CloseButtonPressed();
        LoadLevelElements(levelsCount);
    }

    public void LoadLevelElements(int count)
    {
        if (levelsGroupTemplate is null || levelButtonTemplate is null || levelsGroupContainer is null) return;
        var perGroup = groupColums * groupRows;
        if (perGroup < 1 || count <= 0) return;
        var groups = count / perGroup + (count % perGroup != 0 ? 1 : 0);
        var lastSize = count - (groups - 1) * perGroup;
        var lastUnlocked = Data.playerData?.levelsData.lastUnlockedLevelIndex ?? 0;
        var index = 0;
        for (var g = 0; g < groups; g++)
        {
            var group = SceneTree.Instantiate(levelsGroupTemplate, levelsGroupContainer);
            var grid = group.GetComponent<GridLayout>();
            if (grid is not null) grid.columns = groupColums;
            var size = g == groups - 1 && count % perGroup != 0 ? lastSize : perGroup;
            for (var i = 0; i < size; i++)
            {
                var buttonNode = SceneTree.Instantiate(levelButtonTemplate, group);
                var sprite = index < lastUnlocked ? unlockedSprite : index == lastUnlocked ? currentSprite : lockedSprite;
                buttonNode.GetComponent<LevelSelectButton>()?.SetLevelData(index, sprite);
                index++;
            }
            grid?.Arrange();
        }
    }

    public void LevelButtonPressed(LevelSelectButton button) => LevelButtonPressedEvent(button);

    internal static void ResetStatics() => Instance = null;
}
