using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Scenes;

/// <summary>The scenes of the game by build index: content names of scene templates.</summary>
public sealed class SceneList : Asset
{
    public List<string> scenes = [];
}
