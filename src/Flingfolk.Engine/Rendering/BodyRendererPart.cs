using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// One drawn piece of a body: a node, the shape drawn there and its material slot, optionally moved and turned within
/// the node (a hand at the end of a forearm, an eye on the front of a head).
/// </summary>
public sealed class BodyRendererPart
{
    public Node? node;
    public PrimitiveMesh mesh = PrimitiveMesh.Capsule;

    /// <summary>Size of the shape in its own space (a capsule: x and z = diameter, y = total height).</summary>
    [Limit(LimitKind.Size)]
    public Vector3 size = Vector3.One;

    [Limit(0, 100)]
    public int slot;

    /// <summary>Where the shape's centre sits in the node's space; the node's centre when left out.</summary>
    [Limit(LimitKind.LocalOffset)]
    public Vector3 offset;

    /// <summary>How the shape is turned within the node, Euler degrees as for a node's rotation.</summary>
    [Limit(LimitKind.Degrees)]
    public Vector3 rotation;

    // The turn is read from content once and drawn every frame: keep the quaternion instead of redoing the trig.
    private Vector3 turnDegrees;
    private Quaternion turn = Quaternion.Identity;

    /// <summary>
    /// The shape's pose and size for a node drawn at <paramref name="nodePosition"/> and <paramref name="nodeRotation"/>
    /// with <paramref name="nodeScale"/>: the offset moves with the node's turn and scale, the size scales on the
    /// shape's own axes.
    /// </summary>
    public void Place(Vector3 nodePosition, Quaternion nodeRotation, Vector3 nodeScale,
        out Vector3 position, out Quaternion shapeRotation, out Vector3 shapeSize)
    {
        if (turnDegrees != rotation)
        {
            turn = MathUtil.FromEulerDegrees(rotation);
            turnDegrees = rotation;
        }
        position = nodePosition + Vector3.Transform(offset * nodeScale, nodeRotation);
        shapeRotation = rotation == Vector3.Zero ? nodeRotation : nodeRotation * turn;
        shapeSize = size * nodeScale;
    }
}
