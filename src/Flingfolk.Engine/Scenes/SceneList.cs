/*
 * Holds the scene names in build-index order, which SceneManager turns into loadable templates,
 * and reports an empty list or an invalid name as a content problem.
 */
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Scenes;

/// <summary>The scenes of the game by build index: content names of scene templates.</summary>
public sealed class SceneList : Asset, IContentCheck
{
    public List<string> scenes = [];

    /// <summary>
    /// Runs lazily: nothing is checked until the caller enumerates the result.
    /// </summary>
    public IEnumerable<ContentProblem> CheckContent()
    {
        if (scenes.Count == 0) yield return new ContentProblem(nameof(scenes), "expected at least one scene, found none");
        for (var i = 0; i < scenes.Count; i++)
        {
            if (!AssetStore.IsValidName(scenes[i]))
                yield return new ContentProblem($"{nameof(scenes)}[{i}]", $"expected the name of a scene template inside the content folder, such as \"Scenes/Menu\", not '{scenes[i]}'");
        }
    }
}
