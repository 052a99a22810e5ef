using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Camera;

/// <summary>Pushes its node along the depth axis once, by an amount chosen from the screen's aspect ratio.</summary>
public sealed class CameraOffset : Behaviour
{
    public const float NarrowAspect = 1.3333334f;
    public const float WideAspect = 2.1653333f;

    /// <summary>Depth offset on the widest screens.</summary>
    [Limit(LimitKind.Position)]
    public float minOffsetZ;

    /// <summary>Depth offset on 4:3 screens and narrower.</summary>
    [Limit(LimitKind.Position)]
    public float maxOffsetZ = -22.3f;

    protected override void OnWake()
    {
        var screen = Screen;
        Node.WorldPosition += new Vector3(0, 0, DepthOffsetFor((float)screen.Width / screen.Height));
    }

    /// <summary>The depth offset this component gives a screen of the aspect ratio (width over height).</summary>
    public float DepthOffsetFor(float aspect)
    {
        var fraction = Math.Clamp((aspect - NarrowAspect) / (WideAspect - NarrowAspect), 0f, 1f);
        return maxOffsetZ + (minOffsetZ - maxOffsetZ) * fraction;
    }
}
