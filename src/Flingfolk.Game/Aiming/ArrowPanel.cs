using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Aiming;

/// <summary>The aim meter as a slider; hidden at every accepted tap, shown frozen while the crowd waits for the next throw.</summary>
public sealed class ArrowPanel : Behaviour
{
    public static ArrowPanel? Instance;

    public Slider? slider;

    protected override void OnWake() => Instance = this;

    protected override void OnEnabled() => CrowdController.ArrowEvent += CrowdControllerOnArrowEvent;

    protected override void OnDisabled() => CrowdController.ArrowEvent -= CrowdControllerOnArrowEvent;

    public void CrowdControllerOnArrowEvent(float value)
    {
        if (slider is not null) slider.Value = value;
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

    internal static void ResetStatics() => Instance = null;
}
