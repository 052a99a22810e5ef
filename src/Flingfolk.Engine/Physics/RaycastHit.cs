using System.Numerics;

namespace Flingfolk.Engine.Physics;

/// <summary>What a ray hit first; only meaningful when the ray cast returned true.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider?.Owner;

    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit point; zero when the ray started inside the shape.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin along its normalised direction.</summary>
    public float Distance { get; }
}
