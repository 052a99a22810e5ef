using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Progress;

namespace Flingfolk.Game.Ui;

/// <summary>One line of the achievements list: a star, filled once earned, the title and what to do.</summary>
public sealed class AchievementRow : Behaviour
{
    public Image? icon;
    public Text? titleText;
    public Text? descriptionText;

    /// <summary>Earned rows are bright; locked ones dim, with an outlined star, so they differ without colour too.</summary>
    public static readonly Color EarnedTitle = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Color LockedTitle = new(0.62f, 0.64f, 0.72f, 1f);
    public static readonly Color EarnedLine = new(1f, 1f, 1f, 1f);
    public static readonly Color LockedLine = new(0.5f, 0.52f, 0.6f, 1f);

    public bool IsEarned { get; private set; }

    public void Show(Achievement achievement, bool earned)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        IsEarned = earned;
        if (titleText is not null)
        {
            titleText.text = achievement.Title;
            titleText.color = earned ? EarnedTitle : LockedTitle;
        }
        if (descriptionText is not null)
        {
            descriptionText.text = achievement.Description;
            descriptionText.color = earned ? EarnedLine : LockedLine;
        }
        if (icon is not null)
        {
            icon.sprite = earned ? SpriteShape.Star : SpriteShape.StarOutline;
            icon.color = earned ? EarnedTitle : LockedTitle;
        }
    }
}
