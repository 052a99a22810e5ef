using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>Blurs the 3D image while enabled; the interface is drawn sharp on top.</summary>
public sealed class FullScreenBlur : Behaviour
{
    /// <summary>Blur radius in pixels at a 720-pixel-high window.</summary>
    public float radius = 6f;
}
