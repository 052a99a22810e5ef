using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Ui;

/// <summary>The three stars of the game-over screen; records the best stars of the level in the saved progress.</summary>
public sealed class StarsPanel : Behaviour
{
    public const int MaxStars = 3;

    public List<Image> starsImages = [];
    public Sprite? enabledStarSprite;
    public Sprite? disabledStarSprite;

    protected override void OnWake() => SetStarsActive(false);

    public void SetStars(int amt)
    {
        var levels = Data.playerData?.levelsData.levels;
        var index = FlowManager.Instance?.currentLevelIndex ?? -1;
        // The screen shows this win's stars; the progress keeps the best the level has had.
        if (levels is not null && index >= 0 && index < levels.Count && levels[index] is { } record)
            record.stars = Math.Max(record.stars, Math.Clamp(amt, 0, LevelsPlayerData.StarsLimit));
        if (amt > MaxStars) Log.Error("stars can't more 3");
        // More stars than slots: every slot lights and the rest have nowhere to show.
        for (var i = 0; i < amt && i < starsImages.Count; i++) Show(starsImages[i], enabledStarSprite);
    }

    public void SetStarsActive(bool isActive)
    {
        foreach (var image in starsImages) Show(image, isActive ? enabledStarSprite : disabledStarSprite);
    }

    private static void Show(Image image, Sprite? sprite)
    {
        if (sprite is not null) image.Sprite = sprite;
    }
}
