using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>A perspective camera at its node's pose, looking along the node's forward (+z) axis.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 40f;

    public float nearClip = 0.3f;

    public float farClip = 500f;

    /// <summary>Colour behind everything when the scene has no sky material.</summary>
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>The camera drawn when several are enabled: the highest depth wins.</summary>
    public int depth;
}
