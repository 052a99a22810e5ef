namespace Flingfolk.Engine.Scenes;

/// <summary>A scene load in progress. The new scene becomes active at the start of a frame once activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 when requested, 0.9 once the scene is read and waiting for activation, 1 when active.</summary>
    public float Progress { get; internal set; }

    /// <summary>The new scene is active and its behaviours have woken and been enabled.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The load could not be carried out (unknown build index, bad content); the old scene stays.</summary>
    public bool Failed { get; internal set; }

    /// <summary>While false the loaded scene waits; set it to let the scene replace the current one.</summary>
    public bool AllowActivation { get; set; } = true;

    internal bool Read;
}
