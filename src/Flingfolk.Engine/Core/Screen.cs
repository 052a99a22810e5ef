namespace Flingfolk.Engine.Core;

/// <summary>The window's size in pixels as the game sees it.</summary>
public sealed class Screen
{
    public Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>The window covers the monitor. The game sets it; a window host follows it and sets it on its own key.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The window shows how many frames a second it draws.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>How much the window spends on drawing the world; the game sets it from its settings, a window host follows it.</summary>
    public Rendering.GraphicsQuality Quality { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
