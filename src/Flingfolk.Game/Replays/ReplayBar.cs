using Flingfolk.Engine.Ui;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Replays;

/// <summary>The strip shown while a replay plays: its label, SKIP (to the end) and QUIT (back to where WATCH was).</summary>
public sealed class ReplayBar : CanvasPanelBase
{
    public Button? skipButton;
    public Button? quitButton;

    private bool shown;

    protected override void OnStart()
    {
        if (skipButton is not null) skipButton.Clicked += () => ReplayDirector.Instance?.Skip();
        if (quitButton is not null) quitButton.Clicked += () => ReplayDirector.Instance?.Quit();
        DisablePanel();
    }

    protected override void OnLateFrame()
    {
        var replays = ReplayDirector.Instance;
        var playing = replays is { IsPlaying: true };
        if (playing != shown)
        {
            shown = playing;
            SetActivePanel(playing);
        }
        if (skipButton is not null) skipButton.interactable = playing && !replays!.PlaybackEnded;
    }
}
