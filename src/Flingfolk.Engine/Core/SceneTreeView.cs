using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Core;

/// <summary>A runtime's scene tree as components see it; a separate object so it cannot be cast back to the runtime.</summary>
internal sealed class SceneTreeView(Runtime runtime) : ISceneTree
{
    public Node Instantiate(Template template, Node? parent = null) => runtime.Instantiate(template, parent);

    public StagedInstance InstantiateInStages(Template template, string spreadPath, Node? parent = null) => runtime.InstantiateInStages(template, spreadPath, parent);

    public void KeepAcrossSceneLoads(Node node) => runtime.KeepAcrossSceneLoads(node);

    public void Destroy(EngineObject target, float delaySeconds = 0f) => runtime.Destroy(target, delaySeconds);

    public T? FindFirst<T>() where T : class => runtime.FindFirst<T>();

    public List<T> FindAll<T>() where T : class => runtime.FindAll<T>();
}
