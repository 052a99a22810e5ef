using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// A quad over the whole screen, drawn after the 3D image and before the interface, blended by its material's alpha
/// (0 leaves the image untouched, 1 hides it under the colour).
/// </summary>
public sealed class OverlayQuad : SwitchableComponent
{
    public Material? material;
}
