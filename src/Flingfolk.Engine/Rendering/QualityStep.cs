namespace Flingfolk.Engine.Rendering;

/// <summary>What the renderer draws at: a fixed quality (never <see cref="GraphicsQuality.Auto"/>) and the share of the window's size the 3D scene is drawn at.</summary>
public readonly record struct QualityStep(GraphicsQuality Quality, float RenderScale);
