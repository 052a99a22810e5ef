using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ragdoll;

/// <summary>
/// One part of a ragdoll: the node carrying its rigid body and collider, and the joint that ties it to its parent
/// part, with its swing and twist limits and the strength of the servo that drives it.
/// </summary>
public sealed class Muscle
{
    /// <summary>The part's name, such as "Pelvis" or "UpperArm.L".</summary>
    public string name = "";

    /// <summary>The node with the part's <see cref="Physics.Rigidbody"/> and collider.</summary>
    public Node? node;

    /// <summary>
    /// Index of the parent part in the rig's muscle list; -1 for the main body (the pelvis). Content may name the
    /// parent part instead (<c>"parent": "Chest"</c>); <see cref="RagdollRig.ParentOf"/> gives the index either way.
    /// </summary>
    [Limit(-1, 1000)]
    [OrName(nameof(parentName))]
    public int parent = -1;

    /// <summary>The parent part's name when content named it; it wins over <see cref="parent"/>.</summary>
    [Serialized]
    internal string? parentName;

    /// <summary>
    /// Where the joint to the parent sits, in the node's local space. The node origin is the body's centre of mass,
    /// so a limb usually puts its joint at one end rather than at the origin.
    /// </summary>
    [Limit(LimitKind.LocalOffset)]
    public Vector3 anchor;

    /// <summary>Half-angle in degrees of the cone the part may swing in, around its rest direction from the joint.</summary>
    [Limit(0, 180)]
    public float swingLimit = 45f;

    /// <summary>Least twist about the rest direction, in degrees.</summary>
    [Limit(-180, 180)]
    public float twistMin = -30f;

    /// <summary>Greatest twist about the rest direction, in degrees.</summary>
    [Limit(-180, 180)]
    public float twistMax = 30f;

    /// <summary>Scales the rig's muscle torque for this joint.</summary>
    [Limit(LimitKind.Factor)]
    public float strength = 1f;

    private Rigidbody? rigidbody;

    /// <summary>The part's rigid body, or null when its node has none.</summary>
    public Rigidbody? Rigidbody
    {
        get
        {
            if (rigidbody is { IsAlive: true } && rigidbody.IsAttached && rigidbody.Node == node) return rigidbody;
            rigidbody = node is { IsAlive: true } n ? n.GetComponent<Rigidbody>() : null;
            return rigidbody;
        }
    }

    public override string ToString() => $"Muscle '{name}'";
}
