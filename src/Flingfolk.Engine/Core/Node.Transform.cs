using System.Numerics;

namespace Flingfolk.Engine.Core;

public sealed partial class Node
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 WorldPosition
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.WorldRotation * localRotation);
        set => localRotation = parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Conjugate(parent.WorldRotation) * value);
    }

    /// <summary>The product of the scales down the chain of parents (rotation-free approximation).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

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
