using Flingfolk.Engine.Input;

namespace Flingfolk.Engine.Core;

/// <summary>The window's size in pixels as the game sees it, and the player's wishes for how it is shown.</summary>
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

    /// <summary>The smallest and largest <see cref="InterfaceScale"/>.</summary>
    public const float MinInterfaceScale = 0.75f;

    public const float MaxInterfaceScale = 1.5f;

    private float interfaceScale = 1f;

    /// <summary>Every canvas's scale is multiplied by this (0.75 to 1.5; anything else is clamped, NaN is 1).</summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale);
    }

    /// <summary>The player asked for calm pictures: no shaking of the view, flashes drawn faint.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The key a window host saves a screenshot on.</summary>
    public Key CaptureKey { get; set; } = Key.F12;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
