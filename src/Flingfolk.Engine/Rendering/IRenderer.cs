using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>Draws the runtime's current state at the end of each frame: the 3D image, then overlays, then the interface.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}
