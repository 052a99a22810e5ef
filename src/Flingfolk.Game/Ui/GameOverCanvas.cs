using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Replays;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The game-over screen: the result's title, the stars of a win, and replay, next-level and menu buttons. It shows the
/// result the flow decided (<see cref="FlowManager.Result"/>); it decides and stores nothing itself.
/// </summary>
public sealed class GameOverCanvas : CanvasPanelBase
{
    public const string WinTitle = "PERFECT!";
    public const string LossTitle = "SO CLOSE";
    public const string LastLevelNextLabel = "menu";

    public StarsPanel? starsPanel;
    public Text? headText;

    /// <summary>The line under a loss's title that says why it was lost; empty on a win.</summary>
    public Text? reasonText;
    public Button? reloadButton;
    public Button? nextLevelButton;
    public Button? goMenuButton;

    /// <summary>Plays the level's best win again; shown only when the level has one that plays on this content.</summary>
    public Button? watchButton;

    /// <summary>Played when the screen shows a win, or a loss.</summary>
    public AudioClip? winClip;
    public AudioClip? looseClip;

    protected override void OnStart()
    {
        if (reloadButton is not null) reloadButton.Clicked += OnReplayButtonDown;
        if (nextLevelButton is not null) nextLevelButton.Clicked += OnNextLevelButtonDown;
        if (goMenuButton is not null) goMenuButton.Clicked += OnGoMenuButtonDown;
        if (watchButton is not null) watchButton.Clicked += OnWatchButtonDown;
    }

    /// <summary>Shows the result the flow decided at game over: its title, its stars, and where Next leads.</summary>
    public void SetPanel(bool isWin, bool isLast)
    {
        if ((isWin ? winClip : looseClip) is { } clip) Audio.PlayOneShot(clip, 1f);
        ShowWatch();
        if (reasonText is not null) reasonText.text = isWin ? "" : ReasonLine(FlowManager.Instance?.LossReason ?? LossReason.None);
        if (!isWin)
        {
            if (headText is not null) headText.text = LossTitle;
            if (nextLevelButton is not null) nextLevelButton.interactable = false;
            return;
        }
        if (headText is not null) headText.text = WinTitle;
        starsPanel?.SetStars(FlowManager.Instance?.Result?.Stars ?? 0);
        if (nextLevelButton is null) return;
        nextLevelButton.interactable = true;
        if (isLast && nextLevelButton.Node.GetComponentInChildren<Text>() is { } label) label.text = LastLevelNextLabel;
    }

    /// <summary>What the loss's subtitle says for each way of losing.</summary>
    public static string ReasonLine(LossReason reason) => reason switch
    {
        LossReason.AllDead => "The whole crowd was knocked out",
        LossReason.OutOfTime => "Out of time: the flight went on too long",
        LossReason.OutOfThrows => "Out of throws: the crowd stopped short of the hole",
        _ => "",
    };

    public void OnWatchButtonDown()
    {
        if (FlowManager.Instance is { } flow) ReplayDirector.Instance?.Watch(flow.currentLevelIndex, WatchOrigin.GameOver);
    }

    private void ShowWatch()
    {
        if (watchButton is null) return;
        // Level indexes start at 0, so -1 marks a missing flow manager and keeps the button
        // hidden.
        var level = FlowManager.Instance?.currentLevelIndex ?? -1;
        watchButton.Node.SetActive(level >= 0 && ReplayDirector.Instance is { } replays && replays.HasBest(level));
    }

    public void OnReplayButtonDown() => FlowManager.Instance?.ReloadLevel();

    public void OnNextLevelButtonDown() => FlowManager.Instance?.TryLoadNextLevel();

    public void OnGoMenuButtonDown() => FlowManager.Instance?.LoadMenu(0);
}
