using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Aiming;

/// <summary>The aim meter as a slider; hidden at every accepted tap, shown frozen while the crowd waits for the next throw.</summary>
public sealed class ArrowPanel : Behaviour
{
    public static ArrowPanel? Instance { get => Shared.instance; set => Shared.instance = value; }

    public Slider? slider;

    /// <summary>The green zone drawn on the meter; it is made as wide as the level's goal zone.</summary>
    public RectPlacement? goalZone;

    protected override void OnWake() => Instance = this;

    protected override void OnEnabled() => CrowdController.ArrowEvent += CrowdControllerOnArrowEvent;

    protected override void OnDisabled() => CrowdController.ArrowEvent -= CrowdControllerOnArrowEvent;

    public void CrowdControllerOnArrowEvent(float value)
    {
        if (slider is not null) slider.Value = value;
        if (goalZone is null || CrowdController.Instance is not { } crowd) return;
        var half = crowd.GoalZoneOffset;
        if (goalZone.anchorMin.X == 0.5f - half && goalZone.anchorMax.X == 0.5f + half) return;
        goalZone.anchorMin = goalZone.anchorMin with { X = 0.5f - half };
        goalZone.anchorMax = goalZone.anchorMax with { X = 0.5f + half };
    }

    public void Hide() => Node.SetActive(false);

    /// <summary>
    /// Brings the meter back standing still at <paramref name="value"/>, for the wait between throws: the meter only
    /// swings before the first throw, so it shows where the next one will go. The next tap hides it again.
    /// </summary>
    public void ShowFrozen(float value)
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
        if (slider is not null && slider.Value != value) slider.Value = value;
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal ArrowPanel? instance;
    }
}
