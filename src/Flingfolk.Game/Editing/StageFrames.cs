using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Camera;

namespace Flingfolk.Game.Editing;

/// <summary>
/// What a stage's camera point shows: the level scene's camera sits at the point plus the rig's offset, pushed back
/// for the window's shape and widened for a narrow one, as <see cref="CameraOffset"/> and
/// <see cref="AspectFieldOfView"/> do in play. The editor draws it as a frame for each window shape.
/// </summary>
public sealed class StageFrames
{
    /// <summary>The window shapes a frame is drawn for: 4:3, 16:9 and 21:9.</summary>
    public static IReadOnlyList<float> Aspects => [4f / 3f, 16f / 9f, 21f / 9f];

    private readonly Vector3 eyeFromPoint;
    private readonly Quaternion rotation;
    private readonly CameraOffset? offset;
    private readonly AspectFieldOfView? fieldOfView;
    private readonly float plainFieldOfView;

    /// <summary>Reads the camera of the level scene (its "Camera Rig/Main Camera").</summary>
    public StageFrames(Node levelScene)
    {
        ArgumentNullException.ThrowIfNull(levelScene);
        var eye = levelScene.Find("Camera Rig/Main Camera");
        if (eye is null)
        {
            eyeFromPoint = Vector3.Zero;
            rotation = Quaternion.Identity;
            plainFieldOfView = 40f;
            return;
        }
        eyeFromPoint = eye.WorldPosition - eye.Parent!.WorldPosition;
        rotation = eye.WorldRotation;
        offset = eye.GetComponent<CameraOffset>();
        fieldOfView = eye.GetComponent<AspectFieldOfView>();
        plainFieldOfView = eye.GetComponent<Engine.Rendering.Camera>()?.fieldOfView ?? 40f;
    }

    /// <summary>The eye, its rotation and its vertical field of view for a camera point on a window of <paramref name="aspect"/>.</summary>
    public (Vector3 Eye, Quaternion Rotation, float VerticalFieldOfView) View(Vector3 cameraPoint, float aspect)
    {
        var eye = cameraPoint + eyeFromPoint;
        if (offset is not null) eye.Z += offset.DepthOffsetFor(aspect);
        var vertical = fieldOfView is null
            ? plainFieldOfView
            : AspectFieldOfView.VerticalFor(aspect, fieldOfView.verticalFieldOfView, fieldOfView.minHorizontalFieldOfView, fieldOfView.maxVerticalFieldOfView);
        return (eye, rotation, vertical);
    }

    /// <summary>
    /// The frame's outline as line strips: the picture's rectangle <paramref name="depth"/> ahead of the eye, and
    /// the four edges from the eye to its corners.
    /// </summary>
    public IReadOnlyList<Vector3[]> Outline(Vector3 cameraPoint, float aspect, float depth)
    {
        var (eye, turn, vertical) = View(cameraPoint, aspect);
        var halfHeight = MathF.Tan(vertical * 0.5f * MathUtil.Deg2Rad) * depth;
        var halfWidth = halfHeight * aspect;
        Vector3 Corner(float x, float y) => eye + Vector3.Transform(new Vector3(x * halfWidth, y * halfHeight, depth), turn);
        var corners = new[] { Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1) };
        return
        [
            [corners[0], corners[1], corners[2], corners[3], corners[0]],
            [eye, corners[0]], [eye, corners[1]], [eye, corners[2]], [eye, corners[3]],
        ];
    }
}
