using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>Where a world point appears on the screen through a camera.</summary>
public static class ScreenProjection
{
    /// <summary>
    /// Window pixels (top-left origin, y down) of <paramref name="world"/> seen by <paramref name="camera"/>;
    /// false when the point is behind the camera.
    /// </summary>
    public static bool WorldToScreen(Camera camera, Screen screen, Vector3 world, out Vector2 pixel)
    {
        var node = camera.Node;
        var local = Vector3.Transform(world - node.WorldPosition, Quaternion.Conjugate(node.WorldRotation));
        if (local.Z <= camera.nearClip)
        {
            pixel = default;
            return false;
        }
        var halfHeight = MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad) * local.Z;
        var halfWidth = halfHeight * screen.Aspect;
        // Looking along +z with y up, +x lies to the right on screen.
        pixel = new Vector2(
            (local.X / halfWidth * 0.5f + 0.5f) * screen.Width,
            (0.5f - local.Y / halfHeight * 0.5f) * screen.Height);
        return true;
    }

    /// <summary>The camera that draws: the enabled one with the highest depth.</summary>
    public static Camera? MainCamera(Runtime runtime) => runtime.Drawing.MainCamera;
}
