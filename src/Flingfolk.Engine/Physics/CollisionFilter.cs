using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// Applies the layer matrix and ignored pairs, and turns trigger overlaps into records instead of contacts.
/// </summary>
/// <remarks>
/// Jitter may call both filters from worker threads during a multithreaded step. They only read collider state
/// (the main thread is blocked in the step) and record overlaps under a lock.
/// </remarks>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld physics;
    private readonly INarrowPhaseFilter? previous;

    public CollisionFilter(PhysicsWorld physics, INarrowPhaseFilter? previous)
    {
        this.physics = physics;
        this.previous = previous;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (!PhysicsWorld.TryGetCollider(a, out var colliderA) || !PhysicsWorld.TryGetCollider(b, out var colliderB)) return true;
        return physics.AllowsPair(colliderA, colliderB);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (PhysicsWorld.TryGetCollider(shapeA, out var a) && PhysicsWorld.TryGetCollider(shapeB, out var b))
        {
            // Checked again here: the broad phase may keep a pair it accepted before the matrix or the ignore list changed.
            if (!physics.AllowsPair(a, b)) return false;
            if (a.Component.isTrigger || b.Component.isTrigger)
            {
                physics.RecordOverlap(a.Component.isTrigger ? a : b, a.Component.isTrigger ? b : a);
                return false;
            }
        }
        return previous?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
