/*
 * Pairs the scene kind with a level index, which the loader reads only for a level.
 */
namespace Flingfolk.Game.Scenes;

/// <summary>One scene load request.</summary>
public sealed class SceneLoadConfig
{
    public SceneTypes sceneType;
    public int levelIndex;

    public SceneLoadConfig(SceneTypes sceneType, int levelIndex)
    {
        this.sceneType = sceneType;
        this.levelIndex = levelIndex;
    }
}
