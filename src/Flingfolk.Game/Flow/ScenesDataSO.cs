using Flingfolk.Engine.Content;
using Flingfolk.Game.Scenes;

namespace Flingfolk.Game.Flow;

/// <summary>The build indices of the menu scene and the level scene.</summary>
public sealed class ScenesDataSO : Asset
{
    [Limit(0, 1000)]
    public int menuBuildIndex;
    [Limit(0, 1000)]
    public int levelBuildIndex = 1;

    /// <summary>The build index of a kind of scene; -1 for a kind that is neither.</summary>
    public int GetSceneBuildIndex(SceneTypes type) => type switch
    {
        SceneTypes.Level => levelBuildIndex,
        SceneTypes.Menu => menuBuildIndex,
        _ => -1,
    };
}
