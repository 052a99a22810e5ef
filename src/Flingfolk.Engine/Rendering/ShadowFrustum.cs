using System.Numerics;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// Where the sun's shadow map looks: a box along the light around the part of the course the camera sees, so the
/// map's texels are spent on what is on screen.
/// </summary>
/// <remarks>
/// The camera's view, cut off at <see cref="MaxDistance"/>, is clipped to the slab of heights where the course
/// lies (<see cref="SlabBottom"/> to <see cref="SlabTop"/>); the box bounds that piece as seen from the sun and
/// reaches <see cref="CasterReach"/> further towards it, so a character flying high above still casts. Its size is
/// rounded up and its centre snapped to whole texels, so the shadows' edges hold still while the camera glides.
/// </remarks>
public static class ShadowFrustum
{
    /// <summary>Lowest receiving surface: the floors of pits and holes.</summary>
    public const float SlabBottom = -2f;

    /// <summary>Highest receiving surface: walls, doors and stands.</summary>
    public const float SlabTop = 8f;

    /// <summary>No shadows further from the eye than this (fog hides them there anyway).</summary>
    public const float MaxDistance = 160f;

    /// <summary>How far above the seen course, towards the sun, casters are still taken in.</summary>
    public const float CasterReach = 40f;

    // Box sizes are rounded up to this many units, so a camera that moves a little keeps the same texel size.
    private const float SizeStep = 4f;

    /// <summary>
    /// The matrix from world to the shadow map's clip space (row vectors, as System.Numerics multiplies: x and y in
    /// -1..1 across the map, z in -1..1 from nearest the sun to furthest).
    /// </summary>
    /// <param name="eye">The camera's position.</param>
    /// <param name="forward">The camera's unit forward axis.</param>
    /// <param name="up">The camera's unit up axis.</param>
    /// <param name="right">The camera's unit right axis (towards the right of the screen).</param>
    /// <param name="fieldOfViewY">Vertical field of view, in degrees.</param>
    /// <param name="aspect">Width over height of the view.</param>
    /// <param name="near">Near clip distance.</param>
    /// <param name="far">Far clip distance.</param>
    /// <param name="lightDirection">The way the sunlight travels (need not be unit length).</param>
    /// <param name="mapSize">The map's width and height in texels.</param>
    /// <param name="texelSize">World units across one texel.</param>
    /// <param name="depthRange">World units from the box's sun side to its far side.</param>
    public static Matrix4x4 Fit(
        Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fieldOfViewY, float aspect, float near, float far,
        Vector3 lightDirection, int mapSize, out float texelSize, out float depthRange)
    {
        var light = Unit(lightDirection, new Vector3(0f, -1f, 0f));
        // Any axis not along the light will do for the map's up; the box is square, so only its turn changes.
        var helper = MathF.Abs(light.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var mapRight = Vector3.Normalize(Vector3.Cross(helper, light));
        var mapUp = Vector3.Cross(light, mapRight);

        Span<Vector3> corners = stackalloc Vector3[8];
        ViewCorners(eye, Unit(forward, Vector3.UnitZ), Unit(up, Vector3.UnitY), Unit(right, Vector3.UnitX),
            fieldOfViewY, aspect, near, far, corners);

        var bounds = new Bounds();
        var any = ClipToSlab(corners, mapRight, mapUp, light, ref bounds);
        if (!any)
        {
            // The view misses the course's heights (looking at the sky): keep a box around what it sees anyway.
            for (var i = 0; i < corners.Length; i++) bounds.Add(corners[i], mapRight, mapUp, light);
        }

        var size = MathF.Max(bounds.MaxX - bounds.MinX, bounds.MaxY - bounds.MinY);
        size = MathF.Max(SizeStep, MathF.Ceiling(size / SizeStep) * SizeStep);
        var texels = Math.Max(mapSize, 1);
        texelSize = size / texels;
        var centreX = MathF.Round((bounds.MinX + bounds.MaxX) * 0.5f / texelSize) * texelSize;
        var centreY = MathF.Round((bounds.MinY + bounds.MaxY) * 0.5f / texelSize) * texelSize;
        var nearZ = bounds.MinZ - CasterReach;
        var farZ = bounds.MaxZ + 1f;
        depthRange = farZ - nearZ;

        var scale = 2f / size;
        var depthScale = 2f / depthRange;
        // Columns are the clip coordinates: x and y across the map, z along the light.
        return new Matrix4x4(
            mapRight.X * scale, mapUp.X * scale, light.X * depthScale, 0f,
            mapRight.Y * scale, mapUp.Y * scale, light.Y * depthScale, 0f,
            mapRight.Z * scale, mapUp.Z * scale, light.Z * depthScale, 0f,
            -centreX * scale, -centreY * scale, -nearZ * depthScale - 1f, 1f);
    }

    /// <summary>The view's four near corners, then its four far corners, the far ones at most <see cref="MaxDistance"/> out.</summary>
    private static void ViewCorners(
        Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fieldOfViewY, float aspect, float near, float far,
        Span<Vector3> corners)
    {
        var tanY = MathF.Tan(Math.Clamp(fieldOfViewY, 1f, 170f) * (MathF.PI / 360f));
        var tanX = tanY * Math.Clamp(float.IsFinite(aspect) ? aspect : 1f, 0.1f, 10f);
        var nearDistance = Math.Clamp(float.IsFinite(near) ? near : 0.1f, 0.01f, MaxDistance - 1f);
        var farDistance = Math.Clamp(float.IsFinite(far) ? far : MaxDistance, nearDistance + 0.5f, MaxDistance);
        var i = 0;
        foreach (var distance in (ReadOnlySpan<float>)[nearDistance, farDistance])
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sx = -1; sx <= 1; sx += 2)
                    corners[i++] = eye + distance * (forward + sx * tanX * right + sy * tanY * up);
            }
        }
    }

    // Corner pairs of the view's twelve edges: the near and far rectangles, then the four running between them.
    private static ReadOnlySpan<byte> Edges => [0, 1, 1, 3, 3, 2, 2, 0, 4, 5, 5, 7, 7, 6, 6, 4, 0, 4, 1, 5, 2, 6, 3, 7];

    /// <summary>
    /// Bounds (seen from the sun) of the view clipped to the slab: the corners inside it and the points where
    /// edges cross its top and bottom. The view is convex, so these span the whole clipped piece.
    /// </summary>
    private static bool ClipToSlab(ReadOnlySpan<Vector3> corners, Vector3 mapRight, Vector3 mapUp, Vector3 light, ref Bounds bounds)
    {
        var any = false;
        for (var i = 0; i < corners.Length; i++)
        {
            if (corners[i].Y < SlabBottom || corners[i].Y > SlabTop) continue;
            bounds.Add(corners[i], mapRight, mapUp, light);
            any = true;
        }
        var edges = Edges;
        for (var e = 0; e < edges.Length; e += 2)
        {
            var a = corners[edges[e]];
            var b = corners[edges[e + 1]];
            foreach (var height in (ReadOnlySpan<float>)[SlabBottom, SlabTop])
            {
                if ((a.Y - height) * (b.Y - height) >= 0f || a.Y == b.Y) continue;
                var t = (height - a.Y) / (b.Y - a.Y);
                bounds.Add(Vector3.Lerp(a, b, t), mapRight, mapUp, light);
                any = true;
            }
        }
        return any;
    }

    private static Vector3 Unit(Vector3 value, Vector3 fallback)
    {
        var length = value.Length();
        return length > 1e-6f && float.IsFinite(length) ? value / length : fallback;
    }

    private struct Bounds()
    {
        public float MinX = float.MaxValue, MaxX = float.MinValue;
        public float MinY = float.MaxValue, MaxY = float.MinValue;
        public float MinZ = float.MaxValue, MaxZ = float.MinValue;

        public void Add(Vector3 point, Vector3 mapRight, Vector3 mapUp, Vector3 light)
        {
            var x = Vector3.Dot(point, mapRight);
            var y = Vector3.Dot(point, mapUp);
            var z = Vector3.Dot(point, light);
            MinX = MathF.Min(MinX, x); MaxX = MathF.Max(MaxX, x);
            MinY = MathF.Min(MinY, y); MaxY = MathF.Max(MaxY, y);
            MinZ = MathF.Min(MinZ, z); MaxZ = MathF.Max(MaxZ, z);
        }
    }
}
