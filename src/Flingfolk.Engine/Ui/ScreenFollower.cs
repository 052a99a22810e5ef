using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// Keeps an interface element over a point of the world: each late frame its placement is moved to where
/// <see cref="target"/> appears through the main camera (it hides behind the camera).
/// </summary>
public sealed class ScreenFollower : Behaviour
{
    /// <summary>The world point followed (its node's world position).</summary>
    public Node? target;

    private Camera? camera;

    protected internal override void OnLateFrame()
    {
        var placement = Node.GetComponent<RectPlacement>();
        var canvas = Node.GetComponentInParent<Canvas>();
        if (placement is null || canvas is null || target is null || !target.IsAlive) return;
        if (camera is null || !camera.IsAlive || !camera.IsActiveAndEnabled) camera = ScreenProjection.MainCamera(LiveRuntime);
        if (camera is null) return;
        var visible = ScreenProjection.WorldToScreen(camera, LiveRuntime.Screen, target.WorldPosition, out var pixel);
        placement.anchorMin = Vector2.Zero;
        placement.anchorMax = Vector2.Zero;
        placement.position = visible ? pixel / canvas.Scale : new Vector2(-10_000f, -10_000f);
        LiveRuntime.Ui.InvalidateLayout();
    }
}
