using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>Draws the runtime's current state at the end of each frame: the 3D image, then overlays, then the interface.</summary>
public interface IRenderer
{
    /// <summary>
    /// Called once by the runtime while it sets itself up, before any component exists: registers the drawable kinds
    /// this renderer draws and keeps their sets, which <see cref="Render"/> then reads.
    /// </summary>
    void Attach(DrawingRegistry drawing);

    void Render(Runtime runtime);
}
