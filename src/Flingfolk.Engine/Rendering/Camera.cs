using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>A perspective camera at its node's pose, looking along the node's forward (+z) axis.</summary>
public sealed class Camera : SwitchableComponent
{
    /// <summary>Vertical field of view, degrees.</summary>
    [Limit(1, 179)]
    public float fieldOfView = 40f;

    [Limit(0.001, 1000)]
    public float nearClip = 0.3f;

    [Limit(0.01, 1000000)]
    public float farClip = 500f;

    /// <summary>Colour behind everything when the scene has no sky material.</summary>
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>The camera drawn when several are enabled: the highest depth wins.</summary>
    [Limit(-1000, 1000)]
    public int depth;
}
