using System.Numerics;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Turning and homing steps shared by towers, creeps and their bullets.</summary>
internal static class TurretMotion
{
    /// <summary>The rotation whose forward (+z) points along <paramref name="forward"/> with <paramref name="up"/> kept up; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        // Looking straight up or down: any right-hand axis will do.
        if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.Cross(f, Vector3.UnitX) : Vector3.UnitZ;
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation that turns world up onto <paramref name="up"/>.</summary>
    public static Quaternion UpAlong(Vector3 up)
    {
        if (up.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var u = Vector3.Normalize(up);
        var dot = Vector3.Dot(Vector3.UnitY, u);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, u));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A step of at most <paramref name="maxStep"/> from <paramref name="from"/> towards <paramref name="to"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        if (length <= maxStep || length < 1e-9f) return to;
        return from + delta / length * maxStep;
    }
}
