namespace Flingfolk.Engine.Rendering;

/// <summary>
/// How much the window spends on drawing the world: the shadow map's size, the edge smoothing and how finely round
/// shapes are made. <see cref="Auto"/> lets the renderer pick from the frame it measures.
/// </summary>
public enum GraphicsQuality
{
    Auto,
    Low,
    Medium,
    High,
}
