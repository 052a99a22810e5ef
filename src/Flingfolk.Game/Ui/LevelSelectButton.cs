using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Save;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Ui;

/// <summary>One level's button in the level select: its number, a background for its state and its stars.</summary>
public sealed class LevelSelectButton : Behaviour
{
    [Limit(0, 10000)]
    public int id;
    public Text? levelNumberText;
    public Image? backgroundImage;
    public List<Image> starsImages = [];

    protected override void OnStart()
    {
        var button = Node.GetComponent<Button>();
        if (button is not null) button.Clicked += ClickButton;
    }

    public void SetLevelData(int index, Sprite? sprite)
    {
        id = index;
        if (levelNumberText is not null) levelNumberText.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        var progress = Data.playerData?.levelsData;
        if (progress is not null && progress.lastUnlockedLevelIndex < index && Node.GetComponent<Button>() is { } button)
            button.interactable = false;
        SetStars(progress is not null && index < progress.levels.Count ? progress.levels[index].stars : 0);
        if (backgroundImage is not null && sprite is not null) backgroundImage.Sprite = sprite;
    }

    /// <summary>Shows the first <paramref name="amt"/> star marks (as many as there are marks at most).</summary>
    public void SetStars(int amt)
    {
        SetStarsActive(false);
        for (var i = 0; i < amt && i < starsImages.Count; i++) starsImages[i].Enabled = true;
    }

    public void SetStarsActive(bool isEnable)
    {
        foreach (var image in starsImages) image.Enabled = isEnable;
    }

    public void ClickButton() => LevelsSelectController.Instance?.LevelButtonPressed(this);
}
