using System.Numerics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Aiming;

/// <summary>A panel that hovers 12 units above the crowd's centre, at its own depth.</summary>
public sealed class ForceAngleUI : CanvasPanelBase
{
    public const float Height = 12f;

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

    public void NewBarycenter(Vector3 vec) => Node.WorldPosition = new Vector3(vec.X, vec.Y + Height, Node.WorldPosition.Z);

    public void UnsubscribeInput() { }
}
