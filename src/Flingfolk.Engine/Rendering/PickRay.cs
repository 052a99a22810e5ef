using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>A ray from the camera through a point of the screen, for picking what lies under the pointer.</summary>
/// <param name="Origin">Where the ray starts: the camera's eye.</param>
/// <param name="Direction">Its unit direction into the world.</param>
public readonly record struct PickRay(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The ray through window pixel <paramref name="pixel"/> (top-left origin, y down) seen by <paramref name="camera"/>.</summary>
    public static PickRay FromScreen(Camera camera, Screen screen, Vector2 pixel)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(screen);
        var node = camera.Node;
        var halfHeight = MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var halfWidth = halfHeight * screen.Aspect;
        // The inverse of ScreenProjection.WorldToScreen at a depth of one.
        var local = new Vector3(
            (pixel.X / Math.Max(screen.Width, 1) - 0.5f) * 2f * halfWidth,
            (0.5f - pixel.Y / Math.Max(screen.Height, 1)) * 2f * halfHeight,
            1f);
        return new PickRay(node.WorldPosition, Vector3.Normalize(Vector3.Transform(local, node.WorldRotation)));
    }

    /// <summary>The point at <paramref name="distance"/> along the ray.</summary>
    public Vector3 At(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray first enters the box from <paramref name="min"/> to <paramref name="max"/>, or null when it misses (0 from inside).</summary>
    public float? Hits(Vector3 min, Vector3 max)
    {
        var near = 0f;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = Axis(Origin, axis);
            var direction = Axis(Direction, axis);
            var low = Axis(min, axis);
            var high = Axis(max, axis);
            if (MathF.Abs(direction) < 1e-8f)
            {
                if (origin < low || origin > high) return null;
                continue;
            }
            var t1 = (low - origin) / direction;
            var t2 = (high - origin) / direction;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return null;
        }
        return near;
    }

    /// <summary>Where the ray crosses the plane through <paramref name="point"/> facing <paramref name="normal"/>, or null when it runs along it or away.</summary>
    public float? Crosses(Vector3 point, Vector3 normal)
    {
        var facing = Vector3.Dot(Direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return null;
        var distance = Vector3.Dot(point - Origin, normal) / facing;
        return distance >= 0 ? distance : null;
    }

    /// <summary>The distance along the line through <paramref name="point"/> along unit <paramref name="axis"/> of its point nearest the ray.</summary>
    public float NearestAlong(Vector3 point, Vector3 axis)
    {
        var across = point - Origin;
        var b = Vector3.Dot(axis, Direction);
        var d = Vector3.Dot(axis, across);
        var e = Vector3.Dot(Direction, across);
        var denominator = 1f - b * b;
        return MathF.Abs(denominator) < 1e-6f ? 0f : (b * e - d) / denominator;
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
