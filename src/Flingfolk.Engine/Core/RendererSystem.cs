using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Core;

/// <summary>The host's renderer as the runtime's drawing phase.</summary>
internal sealed class RendererSystem(IRenderer renderer, Runtime runtime) : IDrawSystem
{
    public void Draw() => renderer.Render(runtime);
}
