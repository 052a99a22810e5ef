using System.Numerics;

namespace Flingfolk.Engine.Core;

public sealed partial class Node
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world pose as last worked out from the chain of parents. A node whose cache is stale has every descendant
    // stale too (a child is worked out only after its parent), so invalidating stops at the first stale node and a
    // body writing its pose every step walks only what was read since.
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private bool worldStale = true;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            InvalidateWorld();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            InvalidateWorld();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            InvalidateWorld();
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            if (worldStale) RefreshWorld();
            return worldPosition;
        }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            InvalidateWorld();
        }
    }

    public Quaternion WorldRotation
    {
        get
        {
            if (worldStale) RefreshWorld();
            return worldRotation;
        }
        set
        {
            localRotation = parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Conjugate(parent.WorldRotation) * value);
            InvalidateWorld();
        }
    }

    /// <summary>The product of the scales down the chain of parents (rotation-free approximation).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (worldStale) RefreshWorld();
            return lossyScale;
        }
    }

    /// <summary>Works the world pose out from the parent's, with the very sums an uncached read would do.</summary>
    private void RefreshWorld()
    {
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            worldPosition = parent.TransformPoint(localPosition);
            worldRotation = Quaternion.Normalize(parent.WorldRotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
        }
        worldStale = false;
    }

    /// <summary>Marks this node's world pose, and every one below it, to be worked out again when next read.</summary>
    private void InvalidateWorld()
    {
        if (worldStale) return;
        worldStale = true;
        for (var i = 0; i < children.Count; i++) children[i].InvalidateWorld();
    }

    /// <summary>Euler angles in degrees, applied in the order z, x, y (roll, pitch, yaw).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    public Vector3 TransformPoint(Vector3 local) => WorldPosition + Vector3.Transform(local * LossyScale, WorldRotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var local = Vector3.Transform(world - WorldPosition, Quaternion.Conjugate(WorldRotation));
        return new Vector3(
            scale.X == 0 ? 0 : local.X / scale.X,
            scale.Y == 0 ? 0 : local.Y / scale.Y,
            scale.Z == 0 ? 0 : local.Z / scale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    /// <summary>The local-to-world matrix in System.Numerics layout (row vectors, translation in M41..M43).</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(WorldRotation) * Matrix4x4.CreateTranslation(WorldPosition);
}
