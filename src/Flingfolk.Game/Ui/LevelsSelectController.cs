using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The level select: one button per level, in groups of a fixed number of columns and rows, a world at a time.</summary>
public sealed class LevelsSelectController : CanvasPanelBase
{
    public static LevelsSelectController? Instance { get => Shared.instance; set => Shared.instance = value; }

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

    private readonly List<int> groupWorlds = [];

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

    /// <summary>
    /// Builds the pages: each world's levels fill pages of <see cref="groupColums"/> × <see cref="groupRows"/> in
    /// catalogue order, and a world starts on a page of its own, so a page never mixes two worlds.
    /// </summary>
    public void LoadLevelElements(int count)
    {
        if (levelsGroupTemplate is null || levelButtonTemplate is null || levelsGroupContainer is null) return;
        var perGroup = groupColums * groupRows;
        if (perGroup < 1 || count <= 0) return;
        var lastUnlocked = Data.playerData?.levelsData.lastUnlockedLevelIndex ?? 0;
        var index = 0;
        while (index < count)
        {
            var world = WorldOf(index);
            var end = index + 1;
            while (end < count && WorldOf(end) == world) end++;
            while (index < end)
            {
                var group = SceneTree.Instantiate(levelsGroupTemplate, levelsGroupContainer);
                groupWorlds.Add(world);
                var grid = group.GetComponent<GridLayout>();
                if (grid is not null) grid.columns = groupColums;
                var size = Math.Min(perGroup, end - index);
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
    }

    /// <summary>The world of each group, in the order the groups were made.</summary>
    public IReadOnlyList<int> GroupWorlds => groupWorlds;

    /// <summary>The heading of a group's page: "WORLD 2: CANYON", or "" when the catalogue names no worlds.</summary>
    public string WorldTitleOfGroup(int group)
    {
        if (group < 0 || group >= groupWorlds.Count) return "";
        var world = groupWorlds[group];
        var name = Data.GameData?.levelsData.WorldName(world) ?? "";
        return name.Length == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"WORLD {world + 1}: {name}");
    }

    private static int WorldOf(int levelIndex)
    {
        var levels = Data.GameData?.levelsData.levels;
        return levels is not null && levelIndex < levels.Count && levels[levelIndex] is { } level ? level.world : 0;
    }

    public void LevelButtonPressed(LevelSelectButton button) => LevelButtonPressedEvent(button);

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal LevelsSelectController? instance;
    }
}
