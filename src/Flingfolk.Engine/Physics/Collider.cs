using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Physics;

/// <summary>A collision shape on a node; a trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports entering and leaving bodies and never pushes them.</summary>
    public bool isTrigger;
}
