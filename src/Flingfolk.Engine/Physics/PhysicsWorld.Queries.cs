using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Flingfolk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A warm-up of the physics code in a world of its own, or null once one has run to the end; this world is never touched.</summary>
    public PhysicsWarmUp? BeginWarmUp(Templates.Template sample) => WarmedUp ? null : new(this, sample);

    /// <summary>Whether a warm-up begun here has run to the end, or the runtime wants none.</summary>
    internal bool WarmedUp { get; set; }

    /// <summary>
    /// The first non-trigger collider on a layer of <paramref name="layerMask"/> that a ray meets within
    /// <paramref name="maxDistance"/>. Reflects the poses of the last step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        PhysicsLimits.CheckInWorld(origin, "A ray's origin", nameof(origin));
        if (!PhysicsLimits.IsFinite(direction)) throw new ArgumentOutOfRangeException(nameof(direction), direction, "A ray's direction must be finite.");
        var length = direction.Length();
        if (world is null || !(length > 1e-9f) || !(maxDistance > 0)) return false;
        // No ray needs to reach past the far side of the world.
        maxDistance = MathF.Min(maxDistance, 4f * PhysicsLimits.MaxCoordinate);
        var unit = direction / length;
        bool Accept(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape shape
            && collidersByShape.TryGetValue(shape.ShapeId, out var c)
            && !c.Component.isTrigger
            && ((uint)c.Component.Node.Layer >= Layers.Count || (layerMask & (1 << c.Component.Node.Layer)) != 0);
        if (!world.DynamicTree.RayCast(origin, unit, maxDistance, Accept, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape hitShape || !collidersByShape.TryGetValue(hitShape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider.Component, origin + unit * lambda, normal, lambda);
        return true;
    }
}
