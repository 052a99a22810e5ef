using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// Keeps an interface element over a point of the world: each late frame its placement is moved to where
/// <see cref="target"/> appears through the main camera (it hides behind the camera).
/// </summary>
public sealed class ScreenFollower : Behaviour
{
    /// <summary>The world point followed (its node's world position).</summary>
    public Node? target;

    /// <summary>Added to the target's world position: the point actually followed, in world units.</summary>
    [Limit(LimitKind.LocalOffset)]
    public Vector3 offset;

    /// <summary>Keep the element inside the window (by <see cref="margin"/> reference pixels) when the point leaves it.</summary>
    public bool clampToScreen;

    [Limit(LimitKind.Pixels)]
    public float margin = 40f;

    private Camera? camera;

    protected internal override void OnLateFrame()
    {
        var placement = Node.GetComponent<RectPlacement>();
        var canvas = Node.GetComponentInParent<Canvas>();
        if (placement is null || canvas is null || target is null || !target.IsAlive) return;
        if (camera is null || !camera.IsAlive || !camera.IsActiveAndEnabled) camera = ScreenProjection.MainCamera(LiveRuntime);
        if (camera is null) return;
        var visible = ScreenProjection.WorldToScreen(camera, LiveRuntime.Screen, target.WorldPosition + offset, out var pixel);
        placement.anchorMin = Vector2.Zero;
        placement.anchorMax = Vector2.Zero;
        var position = visible ? pixel / canvas.Scale : new Vector2(-10_000f, -10_000f);
        if (visible && clampToScreen)
        {
            var screen = LiveRuntime.Screen;
            var size = new Vector2(screen.Width, screen.Height) / canvas.Scale;
            position = Vector2.Clamp(position, new Vector2(margin), Vector2.Max(new Vector2(margin), size - new Vector2(margin)));
        }
        placement.position = position;
        LiveRuntime.Ui.InvalidateLayout();
    }
}
