using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Settings;

/// <summary>The player's choices that are not progress: what is heard, how the window looks, and the keys.</summary>
public sealed class GameSettings
{
    /// <summary>The smallest and largest interface scale, in percent, and the step the panel moves it by.</summary>
    public const int MinInterfaceScale = 75;

    public const int MaxInterfaceScale = 150;

    public const int InterfaceScaleStep = 25;

    public bool music = true;
    public bool effects = true;
    public bool fullscreen;
    public bool showFrameRate;
    public GraphicsQuality quality = GraphicsQuality.Auto;

    /// <summary>Volumes, 0 to 1, over each sound's own.</summary>
    public float musicVolume = 1f;
    public float effectsVolume = 1f;

    /// <summary>No shaking of the view, and flashes drawn faint.</summary>
    public bool reducedMotion;

    /// <summary>The interface's size, in percent (75 to 150).</summary>
    public int interfaceScale = 100;

    public ControlBindings keys = new();

    public GameSettings Copy()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.keys = keys.Copy();
        return copy;
    }
}
