using System.Numerics;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// What a perspective camera can see, for leaving out shapes that would not land on screen and for choosing how
/// finely a round shape is drawn from how big it comes out in pixels.
/// </summary>
/// <remarks>
/// Shapes are tested by a sphere around them. The test is conservative: a sphere touching the view counts as seen,
/// and <see cref="Margin"/> widens the view a little so a shape moved by a screen shake does not pop in at the edge.
/// </remarks>
public readonly struct ViewVolume
{
    /// <summary>World units the view is widened by on every side.</summary>
    public const float Margin = 0.5f;

    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly float tanX;
    private readonly float tanY;
    // How far a sphere's centre may sit outside a side plane (per unit of radius): 1 / cos of the half angle.
    private readonly float slackX;
    private readonly float slackY;
    private readonly float near;
    private readonly float far;
    private readonly float pixelsPerUnit;

    /// <param name="eye">The camera's position.</param>
    /// <param name="forward">The camera's unit forward axis.</param>
    /// <param name="up">The camera's unit up axis.</param>
    /// <param name="right">The camera's unit right axis.</param>
    /// <param name="fieldOfViewY">Vertical field of view, in degrees.</param>
    /// <param name="aspect">Width over height of the view.</param>
    /// <param name="near">Near clip distance.</param>
    /// <param name="far">Far clip distance.</param>
    /// <param name="screenHeight">The view's height in pixels.</param>
    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fieldOfViewY, float aspect, float near, float far, int screenHeight)
    {
        this.eye = eye;
        this.forward = forward;
        this.right = right;
        this.up = up;
        tanY = MathF.Tan(Math.Clamp(float.IsFinite(fieldOfViewY) ? fieldOfViewY : 60f, 1f, 170f) * (MathF.PI / 360f));
        tanX = tanY * Math.Clamp(float.IsFinite(aspect) ? aspect : 1f, 0.1f, 10f);
        slackX = MathF.Sqrt(1f + tanX * tanX);
        slackY = MathF.Sqrt(1f + tanY * tanY);
        this.near = float.IsFinite(near) ? near : 0f;
        this.far = float.IsFinite(far) ? far : float.MaxValue;
        pixelsPerUnit = Math.Max(screenHeight, 1) * 0.5f / tanY;
        IsSet = true;
    }

    /// <summary>False for the default value, which sees everything.</summary>
    public bool IsSet { get; }

    /// <summary>Whether any part of the sphere may be on screen.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        if (!IsSet) return true;
        var r = radius + Margin;
        var offset = centre - eye;
        var depth = Vector3.Dot(offset, forward);
        if (depth < near - r || depth > far + r) return false;
        if (MathF.Abs(Vector3.Dot(offset, right)) > depth * tanX + r * slackX) return false;
        return MathF.Abs(Vector3.Dot(offset, up)) <= depth * tanY + r * slackY;
    }

    /// <summary>
    /// Whether a sphere's shadow may land on screen: the sphere swept along the light from where it is down to
    /// <paramref name="floor"/> (the lowest surface a shadow can fall on), against the view cut off at
    /// <paramref name="reach"/> (beyond it no shadow is drawn). Conservative like <see cref="Sees"/>: false only
    /// when the whole sweep lies beyond one side of the view.
    /// </summary>
    /// <param name="light">The way the light travels (need not be unit length); a light that does not fall assumes the shadow may show.</param>
    public bool MayShadow(Vector3 centre, float radius, Vector3 light, float floor, float reach)
    {
        if (!IsSet) return true;
        var length = light.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length)) return true;
        var down = light / length;
        if (down.Y > -0.05f) return Sees(centre, radius);
        var drop = MathF.Max(centre.Y + radius - floor, 0f) / -down.Y;
        var end = centre + down * drop;
        var r = radius + Margin;
        var a = centre - eye;
        var b = end - eye;
        var depthA = Vector3.Dot(a, forward);
        var depthB = Vector3.Dot(b, forward);
        if (depthA < near - r && depthB < near - r) return false;
        var cut = MathF.Min(far, reach);
        if (depthA > cut + r && depthB > cut + r) return false;
        var acrossA = Vector3.Dot(a, right);
        var acrossB = Vector3.Dot(b, right);
        var sideX = r * slackX;
        if (acrossA - depthA * tanX > sideX && acrossB - depthB * tanX > sideX) return false;
        if (-acrossA - depthA * tanX > sideX && -acrossB - depthB * tanX > sideX) return false;
        var upA = Vector3.Dot(a, up);
        var upB = Vector3.Dot(b, up);
        var sideY = r * slackY;
        if (upA - depthA * tanY > sideY && upB - depthB * tanY > sideY) return false;
        return !(-upA - depthA * tanY > sideY && -upB - depthB * tanY > sideY);
    }

    /// <summary>
    /// About how many pixels across a sphere of this radius comes out on screen; very large when it reaches the
    /// eye, so a shape next to the camera is drawn at its finest.
    /// </summary>
    public float PixelDiameter(Vector3 centre, float radius)
    {
        if (!IsSet) return float.MaxValue;
        var depth = Vector3.Dot(centre - eye, forward) - radius;
        if (depth <= 1e-3f) return float.MaxValue;
        return 2f * radius * pixelsPerUnit / depth;
    }
}
