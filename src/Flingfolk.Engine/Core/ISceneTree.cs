using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Core;

/// <summary>What a component may do to the running scene's tree: make copies of templates, find, keep and destroy.</summary>
public interface ISceneTree
{
    /// <summary>Makes a live copy of a template, as a root or under <paramref name="parent"/>; its behaviours wake.</summary>
    Node Instantiate(Template template, Node? parent = null);

    /// <summary>
    /// Starts a live copy of a template whose node at <paramref name="spreadPath"/> gets its children a few at a time,
    /// in the order a one-go copy would; game time and the fixed steps wait until the copy is released.
    /// </summary>
    StagedInstance InstantiateInStages(Template template, string spreadPath, Node? parent = null);

    /// <summary>Keeps the root of <paramref name="node"/> when a scene is loaded in single mode.</summary>
    void KeepAcrossSceneLoads(Node node);

    /// <summary>Destroys a node or component at the end of this frame, or after a delay of game time.</summary>
    void Destroy(EngineObject target, float delaySeconds = 0f);

    /// <summary>The first live component of the type in the running scene, roots in order, parents before children.</summary>
    T? FindFirst<T>() where T : class;

    /// <summary>Every live component of the type in the running scene, in the order of <see cref="FindFirst{T}"/>.</summary>
    List<T> FindAll<T>() where T : class;
}
