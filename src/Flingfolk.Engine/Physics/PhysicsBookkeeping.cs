namespace Flingfolk.Engine.Physics;

/// <summary>
/// How much per-collider and per-body state the physics world holds: every figure returns to where it stood once
/// what was made in between has been destroyed. For leak checks and diagnostics.
/// </summary>
/// <param name="Bodies">Bodies in the simulation, as Jitter counts them (with the world's fixed body for joints).</param>
/// <param name="Constraints">Joints and motors in the simulation.</param>
/// <param name="Contacts">Contacts between bodies that Jitter keeps.</param>
/// <param name="Rigidbodies">Rigidbodies that own a body.</param>
/// <param name="StaticColliders">Colliders that are static scenery.</param>
/// <param name="Shapes">Shapes the world maps back to their colliders.</param>
/// <param name="IgnoredPairs">Collider pairs told not to meet.</param>
/// <param name="TriggerOverlaps">Trigger overlaps remembered from the last step.</param>
/// <param name="Pending">Rigidbodies and colliders waiting to be placed at the next step.</param>
/// <param name="BodyRecords">Rigidbodies the world keeps a record of (enabled once and not yet destroyed).</param>
/// <param name="ColliderRecords">Colliders the world keeps a record of (enabled once and not yet destroyed).</param>
public readonly record struct PhysicsBookkeeping(
    int Bodies,
    int Constraints,
    int Contacts,
    int Rigidbodies,
    int StaticColliders,
    int Shapes,
    int IgnoredPairs,
    int TriggerOverlaps,
    int Pending,
    int BodyRecords,
    int ColliderRecords);
