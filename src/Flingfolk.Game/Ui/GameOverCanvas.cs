using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Ui;

/// <summary>The game-over screen: the result's title, the stars of a win, and replay, next-level and menu buttons.</summary>
public sealed class GameOverCanvas : CanvasPanelBase
{
    public const string WinTitle = "PERFECT!";
    public const string LossTitle = "SO CLOSE";
    public const string LastLevelNextLabel = "menu";

    public StarsPanel? starsPanel;
    public Text? headText;
    public Button? reloadButton;
    public Button? nextLevelButton;
    public Button? goMenuButton;

    /// <summary>Played when the screen shows a win, or a loss.</summary>
    public AudioClip? winClip;
    public AudioClip? looseClip;

    protected override void OnStart()
    {
        if (reloadButton is not null) reloadButton.Clicked += OnReplayButtonDown;
        if (nextLevelButton is not null) nextLevelButton.Clicked += OnNextLevelButtonDown;
        if (goMenuButton is not null) goMenuButton.Clicked += OnGoMenuButtonDown;
    }

    public void SetPanel(bool isWin, bool isLast)
    {
        if ((isWin ? winClip : looseClip) is { } clip) Audio.PlayOneShot(clip, 1f);
        if (!isWin)
        {
            if (headText is not null) headText.text = LossTitle;
            if (nextLevelButton is not null) nextLevelButton.interactable = false;
            return;
        }
        if (headText is not null) headText.text = WinTitle;
        starsPanel?.SetStars(Random.Next(1, 4));
        if (nextLevelButton is null) return;
        nextLevelButton.interactable = true;
        if (isLast && nextLevelButton.Node.GetComponentInChildren<Text>() is { } label) label.text = LastLevelNextLabel;
    }

    public void OnReplayButtonDown() => FlowManager.Instance?.ReloadLevel();

    public void OnNextLevelButtonDown() => FlowManager.Instance?.TryLoadNextLevel();

    public void OnGoMenuButtonDown() => FlowManager.Instance?.LoadMenu(0);
}
