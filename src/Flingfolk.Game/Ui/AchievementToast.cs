using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;

namespace Flingfolk.Game.Ui;

/// <summary>
/// A small card at the top of the screen naming each achievement the attempt earned, one after another, in the
/// frame the result is decided; it runs on unscaled time, so slow motion and the pause do not hold it.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    /// <summary>The card, hidden between toasts.</summary>
    public Node? card;
    public Text? titleText;
    public Text? descriptionText;

    /// <summary>How long each toast stays, seconds.</summary>
    [Limit(LimitKind.Seconds)]
    public float showTime = 2.6f;

    private readonly Queue<Achievement> waiting = new();
    private float shownFor;
    private bool showing;

    /// <summary>The achievement on the card now, or null.</summary>
    public Achievement? Showing { get; private set; }

    protected override void OnEnabled() => FlowManager.DisableInputEvent += OnGameOver;

    protected override void OnDisabled() => FlowManager.DisableInputEvent -= OnGameOver;

    protected override void OnStart() => card?.SetActive(false);

    private void OnGameOver()
    {
        if (FlowManager.Instance?.Records is not { } records) return;
        foreach (var earned in records.Earned) waiting.Enqueue(earned);
        if (!showing) Next();
    }

    protected override void OnFrame()
    {
        if (!showing) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= showTime) Next();
    }

    private void Next()
    {
        shownFor = 0f;
        showing = waiting.TryDequeue(out var achievement);
        Showing = showing ? achievement : null;
        if (achievement is not null)
        {
            if (titleText is not null) titleText.text = achievement.Title;
            if (descriptionText is not null) descriptionText.text = achievement.Description;
        }
        card?.SetActive(showing);
    }
}
