using System.Numerics;

namespace Flingfolk.Game.Scenery;

/// <summary>
/// The ground nothing may stand on: the course and everything between it and any place the camera stands, taken as
/// the convex outline around the course's rectangle and every viewpoint. A sight line from a camera to any point
/// of the course crosses only ground inside that outline, so a prop kept out of it never hides the course.
/// </summary>
public sealed class ViewKeepOut
{
    private readonly Vector2[] outline;

    public ViewKeepOut(CourseBounds course, IReadOnlyList<Viewpoint> views)
    {
        var points = new List<Vector2>(4 + views.Count)
        {
            new(course.MinX, course.MinZ), new(course.MaxX, course.MinZ),
            new(course.MaxX, course.MaxZ), new(course.MinX, course.MaxZ),
        };
        for (var i = 0; i < views.Count; i++) points.Add(new Vector2(views[i].Position.X, views[i].Position.Z));
        outline = ConvexOutline(points);
    }

    /// <summary>The outline's corners, counter-clockwise.</summary>
    public IReadOnlyList<Vector2> Outline => outline;

    /// <summary>How far a ground point lies outside the outline; 0 on or inside it.</summary>
    public float DistanceOutside(Vector2 point)
    {
        var inside = true;
        var nearest = float.MaxValue;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if (Cross(b - a, point - a) < 0f) inside = false;
            nearest = MathF.Min(nearest, DistanceToSegment(point, a, b));
        }
        return inside ? 0f : nearest;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    // Andrew's monotone chain: a handful of points once per level, so plain lists are fine here.
    private static Vector2[] ConvexOutline(List<Vector2> points)
    {
        points.Sort((p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var hull = new List<Vector2>(points.Count * 2);
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            for (var k = 0; k < points.Count; k++)
            {
                var p = points[pass == 0 ? k : points.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return [.. hull];
    }
}
