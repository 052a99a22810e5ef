using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Camera = Flingfolk.Engine.Rendering.Camera;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The 3D mode every pass that draws into the world opens. Our world is left-handed (x to the right when looking
/// along +z); GL's is right-handed. Mirroring x in the view, with the camera mirrored to match, shows the world the
/// right way round; the mirror turns every triangle over, so the culled face flips too. Shader space stays ours.
/// </summary>
internal static class WorldView
{
    public const int CullFront = 0;
    public const int CullBack = 1;

    /// <summary>Opens the frame camera's mirrored 3D mode; close it with <see cref="RL.EndMode3D"/>.</summary>
    public static void Begin(FrameContext frame)
    {
        RL.BeginMode3D(Mirrored(frame.Camera!, frame.Eye));
        Rlgl.Scalef(-1f, 1f, 1f);
    }

    private static Camera3D Mirrored(Camera camera, Vector3 eye)
    {
        var node = camera.Node;
        var target = eye + node.Forward;
        var up = node.Up;
        return new Camera3D
        {
            Position = new Vector3(-eye.X, eye.Y, eye.Z),
            Target = new Vector3(-target.X, target.Y, target.Z),
            Up = new Vector3(-up.X, up.Y, up.Z),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }
}
