using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Scenes;

/// <summary>
/// Loads scenes by build index. A scene is a template whose root's children become the roots of the running scene.
/// Loading replaces every root except those kept across scene loads.
/// </summary>
public sealed class SceneManager
{
    public const string SceneListAsset = "Scenes/scenes";

    private readonly Runtime runtime;
    private readonly List<SceneLoadOperation> pending = [];
    private List<Func<Template>>? scenes;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Build index of the scene loaded last, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Content name of the scene loaded last ("" for one made in code or before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has become active, with its build index.</summary>
    public event Action<int>? SceneActivated;

    /// <summary>How many scenes the game has; reading it reads the scene list, which may throw <see cref="ContentException"/>.</summary>
    public int SceneCount => Scenes.Count;

    /// <summary>
    /// Reads the scene list and every scene in it now, so bad content stops the game before its first frame rather
    /// than at the first load; throws <see cref="ContentException"/> naming the file and place.
    /// </summary>
    public void LoadAllScenes()
    {
        var list = Scenes;
        for (var i = 0; i < list.Count; i++) list[i]();
    }

    /// <summary>The template of a scene, read now; null when no scene has that build index.</summary>
    public Template? SceneTemplate(int buildIndex) => Resolve(buildIndex);

    /// <summary>The asset name of the scene at a build index, or null when there is none.</summary>
    public string? SceneName(int buildIndex) => buildIndex >= 0 && buildIndex < SceneCount ? Resolve(buildIndex)?.AssetName : null;

    /// <summary>Replaces the content scene list with templates made in code (tests).</summary>
    public void SetScenes(params Template[] templates) => scenes = templates.Select(t => (Func<Template>)(() => t)).ToList();

    /// <summary>Loads a scene at once, in single mode.</summary>
    public void LoadScene(int buildIndex)
    {
        var template = Resolve(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There is no scene with build index {buildIndex} (the game has {SceneCount}).");
        Activate(buildIndex, template);
    }

    /// <summary>Starts loading a scene in the background, in single mode; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var operation = new SceneLoadOperation(buildIndex);
        if (buildIndex < 0 || buildIndex >= SceneCount)
        {
            runtime.Log.Error($"There is no scene with build index {buildIndex} (the game has {SceneCount}); the load was not started.");
            operation.Failed = true;
            return operation;
        }
        pending.Add(operation);
        return operation;
    }

    internal void ProcessActivations()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var operation = pending[i];
            if (!operation.Read)
            {
                // Reading happens a frame after the request, so a load always spans at least one frame.
                operation.Read = true;
                operation.Progress = 0.9f;
                continue;
            }
            if (!operation.AllowActivation) continue;
            pending.RemoveAt(i--);
            Template? template;
            try
            {
                template = Resolve(operation.BuildIndex);
            }
            catch (Exception exception) when (runtime.LogsBehaviourFaults && exception is not ContentException)
            {
                runtime.Log.Error($"Scene {operation.BuildIndex} could not be loaded: {exception.Message}");
                operation.Failed = true;
                continue;
            }
            Activate(operation.BuildIndex, template!);
            operation.Progress = 1f;
            operation.IsDone = true;
        }
    }

    private void Activate(int buildIndex, Template template)
    {
        foreach (var root in runtime.Roots.ToArray())
        {
            if (!root.KeepsAcrossSceneLoads) runtime.DestroyNow(root);
        }
        runtime.RenderSettings.Reset();
        var copy = template.CloneTree();
        var newRoots = copy.Children.ToArray();
        foreach (var root in newRoots)
        {
            root.DetachFromTree();
            root.AttachAsRoot(runtime, wake: false);
        }
        ActiveSceneIndex = buildIndex;
        ActiveSceneName = template.AssetName;
        runtime.Lifecycle.ActivateAll(newRoots);
        SceneActivated?.Invoke(buildIndex);
    }

    private Template? Resolve(int buildIndex)
    {
        var list = Scenes;
        return buildIndex >= 0 && buildIndex < list.Count ? list[buildIndex]() : null;
    }

    private List<Func<Template>> Scenes => scenes ??= LoadSceneList();

    private List<Func<Template>> LoadSceneList()
    {
        var file = AssetStore.RelativeFile(SceneListAsset);
        if (!runtime.Assets.Exists(SceneListAsset))
        {
            // A runtime on assets made in code has no list until the test sets one.
            if (runtime.Assets.ContentRoot is null) return [];
            throw new ContentException(file, "$", "expected the scene list (the game's scenes by build index), but the file does not exist");
        }
        // The list checks its own names and length when it is read.
        var names = runtime.Assets.Load<SceneList>(SceneListAsset).scenes;
        var scenes = new List<Func<Template>>(names.Count);
        for (var i = 0; i < names.Count; i++)
        {
            var (name, path) = (names[i], $"$.scenes[{i}]");
            scenes.Add(() => LoadListedScene(file, path, name));
        }
        return scenes;
    }

    private Template LoadListedScene(string file, string path, string name)
    {
        try
        {
            return runtime.Assets.Load<Template>(name);
        }
        catch (ContentException inner)
        {
            throw new ContentException(file, path, $"the scene '{name}' cannot be used: {inner.Message}", inner);
        }
    }
}
