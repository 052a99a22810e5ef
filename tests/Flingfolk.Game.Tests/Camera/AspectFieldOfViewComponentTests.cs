/*
 * Runs a camera and its field-of-view component in a headless host and compares the camera's angle
 * after a frame, first at 4:3 and then after a resize to a wider screen.
 */
using Flingfolk.Engine.Hosting;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Tests.Support;
using RenderCamera = Flingfolk.Engine.Rendering.Camera;

namespace Flingfolk.Game.Tests.Camera;

/// <summary>The component on a camera in a running game.</summary>
public sealed class AspectFieldOfViewComponentTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void It_sets_the_camera_when_it_wakes_and_follows_a_resize()
    {
        var host = new HeadlessHost(folder.Path, screenWidth: 1024, screenHeight: 768);
        var node = host.Runtime.CreateNode("Camera");
        var camera = node.AddComponent<RenderCamera>();
        var adapt = node.AddComponent<AspectFieldOfView>();
        // Set before the first frame, so the first angle already uses it. At 4:3 a vertical 40
        // degrees spans only about 52 across, short of 56.
        adapt.minHorizontalFieldOfView = 56f;
        host.RunFrame();
        Assert.Equal(AspectFieldOfView.VerticalFor(4f / 3f, 40f, 56f, 90f), camera.fieldOfView, 3);

        // At this shape a vertical 40 degrees spans about 78 across, well over 56, so 40 can
        // stand.
        host.Runtime.Screen.Resize(2400, 1080);
        host.RunFrame();
        Assert.Equal(40f, camera.fieldOfView);
    }
}
