using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Aiming;

/// <summary>
/// A panel that hovers 12 units above the crowd's centre, at its own depth. It carries the aim display's pointer
/// at the crowd, shown only while a throw is being aimed and never over a full-screen panel.
/// </summary>
public sealed class ForceAngleUI : CanvasPanelBase
{
    public const float Height = 12f;

    /// <summary>The pointer drawn over the crowd; it bobs by <see cref="bobAmplitude"/> around its follower's offset.</summary>
    public ScreenFollower? pointer;

    [Limit(LimitKind.LocalOffset)]
    public float bobAmplitude = 0.3f;

    /// <summary>Bobs per second.</summary>
    [Limit(0, 10)]
    public float bobRate = 1.2f;

    private Vector3 pointerRest;

    protected override void OnWake()
    {
        base.OnWake();
        if (pointer is not null) pointerRest = pointer.offset;
    }

    protected override void OnEnabled()
    {
        CrowdController.BarycenterEvent += NewBarycenter;
        FlowManager.DisableInputEvent += UnsubscribeInput;
    }

    protected override void OnDisabled()
    {
        CrowdController.BarycenterEvent -= NewBarycenter;
        FlowManager.DisableInputEvent -= UnsubscribeInput;
    }

    protected override void OnLateFrame()
    {
        // Without a level interface around it (a bare test scene) the panel keeps whatever the scene gave it.
        if (Singleton.gameUI is not { } ui) return;
        var shown = ui.AimOverlaysShown;
        if (canvas is not null && canvas.Enabled != shown) canvas.Enabled = shown;
        if (!shown || pointer is null) return;
        var phase = Time.Time * bobRate * 2.0 * Math.PI;
        pointer.offset = pointerRest + new Vector3(0, bobAmplitude * (float)Math.Sin(phase), 0);
    }

    public void NewBarycenter(Vector3 vec) => Node.WorldPosition = new Vector3(vec.X, vec.Y + Height, Node.WorldPosition.Z);

    public void UnsubscribeInput() { }
}
