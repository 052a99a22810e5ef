/*
 * Describes a box by its full size, which is multiplied by the node's scale axis by axis, both
 * when content is checked and when the Jitter shape is made.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Physics;

/// <summary>A box collider; <see cref="size"/> is the full extent along the node's axes.</summary>
public sealed class BoxCollider : Collider, IContentCheck
{
    [Limit(LimitKind.Size)]
    public Vector3 size = Vector3.One;

    public IEnumerable<ContentProblem> CheckContent() => ContentLimits.CheckShape(nameof(size), Vector3.Abs(size * Node.LossyScale));

    internal override RigidBodyShape CreateShape(Vector3 scale, ref ShapeSizing sizing, out Quaternion axisRotation)
    {
        // The box is built along the node's own axes, so no extra turn is needed.
        axisRotation = Quaternion.Identity;
        return new BoxShape(sizing.Extent(size.X * scale.X), sizing.Extent(size.Y * scale.Y), sizing.Extent(size.Z * scale.Z));
    }
}
