namespace Flingfolk.Game.Scenes;

/// <summary>The two kinds of scene of the game.</summary>
public enum SceneTypes
{
    Menu = 0,
    Level = 1,
}
