using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Physics;

/// <summary>A contact that has just begun, as seen from one of its two colliders.</summary>
/// <remarks>A value: each delivery makes one without garbage, and a copy kept by a hook stays as it was.</remarks>
public readonly struct Contact
{
    public Contact(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that receives this notification.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; }

    public Node OtherNode => Other.Node;

    /// <summary>A world point where the two touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing away from the other collider: the way this collider is pushed.</summary>
    public Vector3 Normal { get; }

    /// <summary>This collider's velocity minus the other's at the contact point, as the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
}
