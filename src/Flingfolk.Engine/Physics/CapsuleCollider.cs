/*
 * Turns a radius, a total height and an axis into a Jitter capsule, scaling length and thickness
 * separately and reporting the rotation that lays it along that axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Physics;

/// <summary>A capsule collider along one of the node's axes.</summary>
public sealed class CapsuleCollider : Collider, IContentCheck
{
    [Limit(LimitKind.Size)]
    public float radius = 0.5f;

    /// <summary>Total length including both caps.</summary>
    [Limit(LimitKind.Size)]
    public float height = 2f;

    /// <summary>The axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    [Limit(0, 2)]
    public int direction = 1;

    public IEnumerable<ContentProblem> CheckContent()
    {
        var scale = Vector3.Abs(Node.LossyScale);
        // An upper bound for any direction: height 2, radius 0.5 and scale (1, 3, 1) give max(2,
        // 1) * 3 = 6.
        var largest = MathF.Max(height, 2f * radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return ContentLimits.CheckShape(nameof(height), new Vector3(largest));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, ref ShapeSizing sizing, out Quaternion axisRotation)
    {
        // Jitter's capsule runs along y; turn it onto the chosen axis.
        float along, across;
        switch (direction)
        {
            case 0:
                along = scale.X;
                // The cross-section must stay round, so the larger of the two sideways scales
                // wins.
                across = MathF.Max(scale.Y, scale.Z);
                // A quarter turn of -90 degrees about z carries +y onto +x.
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            // Any value other than 0 or 2 ends up along y.
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                axisRotation = Quaternion.Identity;
                break;
        }
        var r = sizing.Extent(radius * across);
        // Jitter's length leaves out the caps: extents of 2 and 0.5 give 2 - 1 = 1. A height below
        // the diameter gives 0, a sphere.
        var length = MathF.Max(0f, sizing.Extent(height * along, 0f) - 2f * r);
        return new CapsuleShape(r, length);
    }
}
