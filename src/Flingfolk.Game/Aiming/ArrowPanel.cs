using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Aiming;

/// <summary>The aim meter as a slider; hidden for good at the first accepted tap.</summary>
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

    internal static void ResetStatics() => Instance = null;
}
