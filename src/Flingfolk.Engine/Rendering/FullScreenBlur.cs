using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>Blurs the 3D image while enabled; the interface is drawn sharp on top.</summary>
public sealed class FullScreenBlur : SwitchableComponent
{
    /// <summary>Blur radius in pixels at a 720-pixel-high window.</summary>
    [Limit(0, 100)]
    public float radius = 6f;
}
