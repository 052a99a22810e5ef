using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Scenes;

/// <summary>The scenes of the game by build index: content names of scene templates.</summary>
public sealed class SceneList : Asset, IContentCheck
{
    public List<string> scenes = [];

    public IEnumerable<ContentProblem> CheckContent()
    {
        if (scenes.Count == 0) yield return new ContentProblem(nameof(scenes), "the game needs at least one scene");
        for (var i = 0; i < scenes.Count; i++)
        {
            if (!AssetStore.IsValidName(scenes[i]))
                yield return new ContentProblem($"{nameof(scenes)}[{i}]", $"'{scenes[i]}' is not an asset name (write names like \"Scenes/Menu\", inside the content folder)");
        }
    }
}
