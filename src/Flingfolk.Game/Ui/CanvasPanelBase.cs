using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Ui;

/// <summary>
/// A screen of the interface: a canvas shown or hidden as a whole, whose touch handling can be switched off while it
/// stays visible. Both parts are looked up on the panel's own node; either may be missing.
/// </summary>
public abstract class CanvasPanelBase : Behaviour
{
    public Canvas? canvas;
    public Raycaster? raycaster;

    /// <summary>Derived panels that need their own wake work call this first.</summary>
    protected override void OnWake()
    {
        canvas = Node.GetComponent<Canvas>();
        raycaster = Node.GetComponent<Raycaster>();
    }

    public void EnablePanel() => SetActivePanel(true);

    public void DisablePanel() => SetActivePanel(false);

    public void EnableRaycaster() => SetActiveRaycaster(true);

    public void DisableRaycaster() => SetActiveRaycaster(false);

    protected void SetActivePanel(bool isEnable)
    {
        if (canvas is not null) canvas.Enabled = isEnable;
        if (raycaster is not null) raycaster.Enabled = isEnable;
    }

    protected void SetActiveRaycaster(bool isActivate)
    {
        if (raycaster is not null) raycaster.Enabled = isActivate;
    }
}
