using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using RenderCamera = Flingfolk.Engine.Rendering.Camera;

namespace Flingfolk.Game.Camera;

/// <summary>
/// Sets the vertical field of view of the camera on its node from the window's shape: the designed vertical angle on
/// wide windows, and a wider one on narrow windows so that at least <see cref="minHorizontalFieldOfView"/> stays in
/// view across. A wide window therefore shows more at the sides and never less above and below. Follows the window
/// when it is resized.
/// </summary>
public sealed class AspectFieldOfView : Behaviour, IContentCheck
{
    /// <summary>Vertical angle, degrees, on windows wide enough to show the minimum horizontal angle with it.</summary>
    [Limit(1, 179)]
    public float verticalFieldOfView = 40f;

    /// <summary>Horizontal angle, degrees, kept in view however narrow the window.</summary>
    [Limit(1, 179)]
    public float minHorizontalFieldOfView = 56f;

    /// <summary>Upper bound of the vertical angle, degrees, so a tall window does not turn into a fish-eye.</summary>
    [Limit(1, 179)]
    public float maxVerticalFieldOfView = 90f;

    private RenderCamera? camera;
    private int appliedWidth;
    private int appliedHeight;

    /// <summary>
    /// The vertical angle, degrees, for a window of <paramref name="aspect"/> (width ÷ height): <paramref name="vertical"/>,
    /// or more where that would show less than <paramref name="minHorizontal"/> across, never above
    /// <paramref name="maxVertical"/>.
    /// </summary>
    public static float VerticalFor(float aspect, float vertical, float minHorizontal, float maxVertical)
    {
        var safeAspect = Math.Max(aspect, 0.01f);
        var halfTan = MathF.Tan(minHorizontal * 0.5f * MathUtil.Deg2Rad) / safeAspect;
        var needed = 2f * MathF.Atan(halfTan) * MathUtil.Rad2Deg;
        return Math.Max(vertical, Math.Min(needed, maxVertical));
    }

    /// <summary>The horizontal angle, degrees, that a vertical angle shows on a window of <paramref name="aspect"/>.</summary>
    public static float HorizontalFor(float aspect, float vertical) =>
        2f * MathF.Atan(MathF.Tan(vertical * 0.5f * MathUtil.Deg2Rad) * aspect) * MathUtil.Rad2Deg;

    public IEnumerable<ContentProblem> CheckContent()
    {
        if (maxVerticalFieldOfView < verticalFieldOfView)
            yield return new ContentProblem(nameof(maxVerticalFieldOfView), $"must be at least verticalFieldOfView ({verticalFieldOfView}), not {maxVerticalFieldOfView}");
    }

    protected override void OnWake()
    {
        camera = Node.GetComponent<RenderCamera>();
        Apply();
    }

    // A resize (or a switch to fullscreen) changes the shape after the level has started.
    protected override void OnLateFrame()
    {
        if (Screen.Width != appliedWidth || Screen.Height != appliedHeight) Apply();
    }

    private void Apply()
    {
        appliedWidth = Screen.Width;
        appliedHeight = Screen.Height;
        if (camera is null) return;
        camera.fieldOfView = VerticalFor((float)appliedWidth / appliedHeight, verticalFieldOfView, minHorizontalFieldOfView, maxVerticalFieldOfView);
    }
}
