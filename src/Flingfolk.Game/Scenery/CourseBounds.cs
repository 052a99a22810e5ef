using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Scenery;

/// <summary>The ground-plane rectangle (x, z) something covers, and the top it reaches.</summary>
public readonly record struct CourseBounds(float MinX, float MinZ, float MaxX, float MaxZ, float Top)
{
    public static readonly CourseBounds Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue, float.MinValue);

    public bool IsEmpty => MinX > MaxX || MinZ > MaxZ;

    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public Vector2 HalfSize => new((MaxX - MinX) * 0.5f, (MaxZ - MinZ) * 0.5f);

    /// <summary>The larger half-size across the ground: the radius of a prop's footprint.</summary>
    public float Radius => MathF.Max(HalfSize.X, HalfSize.Y);

    public CourseBounds Include(Vector3 point) => Include(point, Vector3.Zero);

    public CourseBounds Include(Vector3 centre, Vector3 halfExtent) => new(
        MathF.Min(MinX, centre.X - halfExtent.X), MathF.Min(MinZ, centre.Z - halfExtent.Z),
        MathF.Max(MaxX, centre.X + halfExtent.X), MathF.Max(MaxZ, centre.Z + halfExtent.Z),
        MathF.Max(Top, centre.Y + halfExtent.Y));

    public CourseBounds Union(CourseBounds other) => other.IsEmpty ? this : IsEmpty ? other : new(
        MathF.Min(MinX, other.MinX), MathF.Min(MinZ, other.MinZ), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxZ, other.MaxZ),
        MathF.Max(Top, other.Top));

    public CourseBounds Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by, Top);

    public bool Contains(Vector2 point) => point.X >= MinX && point.X <= MaxX && point.Y >= MinZ && point.Y <= MaxZ;

    /// <summary>How far a ground point lies outside the rectangle; 0 inside.</summary>
    public float DistanceOutside(Vector2 point)
    {
        var dx = MathF.Max(MathF.Max(MinX - point.X, point.X - MaxX), 0f);
        var dz = MathF.Max(MathF.Max(MinZ - point.Y, point.Y - MaxZ), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// What the shapes under <paramref name="root"/> cover: every drawn mesh, collider and character part, each as
    /// the box around its turned shape. <paramref name="skip"/> and what lies under it is left out.
    /// </summary>
    public static CourseBounds Of(Node root, Node? skip = null)
    {
        var bounds = Empty;
        Gather(root, skip, ref bounds);
        return bounds;
    }

    private static void Gather(Node node, Node? skip, ref CourseBounds bounds)
    {
        if (node == skip) return;
        bounds = bounds.Union(OfNode(node));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i], skip, ref bounds);
    }

    /// <summary>What the node's own shapes cover, leaving its children out.</summary>
    public static CourseBounds OfNode(Node node)
    {
        var bounds = Empty;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer:
                    bounds = bounds.Include(node.WorldPosition, TurnedHalfExtent(node, node.LossyScale * 0.5f));
                    break;
                case BoxCollider box:
                    bounds = bounds.Include(node.TransformPoint(box.center), TurnedHalfExtent(node, Vector3.Abs(box.size * node.LossyScale) * 0.5f));
                    break;
                case SphereCollider sphere:
                    bounds = bounds.Include(node.TransformPoint(sphere.center), new Vector3(sphere.radius * LargestAxis(node)));
                    break;
                case CapsuleCollider capsule:
                    bounds = bounds.Include(node.TransformPoint(capsule.center), new Vector3(MathF.Max(capsule.radius, capsule.height * 0.5f) * LargestAxis(node)));
                    break;
                case BodyRenderer body:
                    for (var p = 0; p < body.parts.Count; p++)
                    {
                        if (body.parts[p].node is { } part) bounds = bounds.Include(part.WorldPosition, new Vector3(0.5f));
                    }
                    break;
            }
        }
        return bounds;
    }

    private static float LargestAxis(Node node)
    {
        var s = Vector3.Abs(node.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    /// <summary>The half-size, along the world's axes, of a box of <paramref name="half"/> turned with the node.</summary>
    private static Vector3 TurnedHalfExtent(Node node, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(node.WorldRotation);
        half = Vector3.Abs(half);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
