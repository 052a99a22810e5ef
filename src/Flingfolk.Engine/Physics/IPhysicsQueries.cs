using System.Numerics;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Physics;

/// <summary>What a component may ask of the physics world: its gravity, what a ray hits, and a warm-up of its code.</summary>
public interface IPhysicsQueries
{
    /// <summary>The world's gravity, units per second squared.</summary>
    Vector3 Gravity { get; }

    /// <summary>The first non-trigger collider on a layer of the mask that a ray meets within <paramref name="maxDistance"/>.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0);

    /// <summary>
    /// A warm-up of the physics code in a throwaway world, with <paramref name="sample"/> dropped and flung (see
    /// <see cref="PhysicsWarmUp"/>); null once one has run to the end.
    /// </summary>
    PhysicsWarmUp? BeginWarmUp(Template sample);
}
