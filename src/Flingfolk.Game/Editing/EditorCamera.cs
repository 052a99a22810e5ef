using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Editing;

/// <summary>
/// The editor's free camera: it orbits a point it looks at, pans that point across the view and zooms towards it.
/// Pointer motions are in window pixels.
/// </summary>
public sealed class EditorCamera
{
    public const float Nearest = 1f;
    public const float Farthest = 1000f;

    /// <summary>Degrees turned per pixel of an orbit drag.</summary>
    private const float TurnPerPixel = 0.3f;

    /// <summary>The point the camera looks at and orbits.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Degrees about the world's up axis; 0 looks along +z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees downwards, held short of straight down and straight up.</summary>
    public float Pitch { get; private set; } = 25f;

    /// <summary>From the eye to the target, world units.</summary>
    public float Distance { get; private set; } = 60f;

    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Yaw * MathUtil.Deg2Rad, Pitch * MathUtil.Deg2Rad, 0f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Position => Target - Forward * Distance;

    /// <summary>Turns around the target: across the view about the up axis, up and down about the view's side.</summary>
    public void Orbit(Vector2 pixels)
    {
        Yaw = (Yaw + pixels.X * TurnPerPixel) % 360f;
        SetPitch(Pitch + pixels.Y * TurnPerPixel);
    }

    public void SetPitch(float degrees) => Pitch = Math.Clamp(degrees, -89f, 89f);

    /// <summary>Drags the view: the point under the pointer stays under it, more or less, at the target's depth.</summary>
    public void Pan(Vector2 pixels)
    {
        var scale = Distance * 0.0015f;
        var right = Vector3.Transform(Vector3.UnitX, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        Target += (-right * pixels.X + up * pixels.Y) * scale;
    }

    /// <summary>Wheel notches towards the target (positive) or away.</summary>
    public void Zoom(float notches) => SetDistance(Distance * MathF.Pow(0.85f, notches));

    public void SetDistance(float distance) => Distance = Math.Clamp(distance, Nearest, Farthest);

    /// <summary>Looks at a box from the current direction, far enough back to see all of it.</summary>
    public void Frame(Vector3 min, Vector3 max)
    {
        Target = (min + max) * 0.5f;
        SetDistance(MathF.Max(Vector3.Distance(min, max) * 1.4f, 6f));
    }
}
