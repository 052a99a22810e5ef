using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Settings;

/// <summary>The player's choices that are not progress: what is heard and how the window looks.</summary>
public sealed class GameSettings
{
    public bool music = true;
    public bool effects = true;
    public bool fullscreen;
    public bool showFrameRate;
    public GraphicsQuality quality = GraphicsQuality.Auto;

    public GameSettings Copy() => (GameSettings)MemberwiseClone();
}
