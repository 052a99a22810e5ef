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

    /// <summary>Raised after a scene has become active, with its build index.</summary>
    public event Action<int>? SceneActivated;

    public int SceneCount => Scenes.Count;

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
            catch (Exception exception) when (runtime.LogsBehaviourFaults)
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
        if (!runtime.Assets.Exists(SceneListAsset)) return [];
        var list = runtime.Assets.Load<SceneList>(SceneListAsset);
        return list.scenes.Select(name => (Func<Template>)(() => runtime.Assets.Load<Template>(name))).ToList();
    }
}
