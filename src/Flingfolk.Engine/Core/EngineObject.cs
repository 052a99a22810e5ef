namespace Flingfolk.Engine.Core;

/// <summary>Base of everything that lives in a runtime and can be destroyed: nodes and components.</summary>
public abstract class EngineObject
{
    private bool destroyed;
    internal bool destructionQueued;

    /// <summary>False once the object has been destroyed (destruction is carried out at the end of a frame).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True when <paramref name="obj"/> is set and has not been destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.destroyed;

    internal void MarkDestroyed() => destroyed = true;
}
