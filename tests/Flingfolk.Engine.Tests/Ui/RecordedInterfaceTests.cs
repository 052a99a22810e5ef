/*
 * Checks the list of interface elements handed to the renderer: its order, its contents, and that
 * building it does not allocate memory. The first test fills several canvases, runs a frame and
 * reads what the host's renderer recorded. The second warms up a grid of buttons through normal
 * frames and then calls the interface's update and draw steps directly while measuring
 * allocations.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class RecordedInterfaceTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_recording_lists_what_each_shown_canvas_draws_back_to_front_and_nothing_hidden()
    {
        // Made before the Hud canvas but with a higher sort order, so it must come later in the
        // recording.
        var over = scene.Canvas("GameOver", sortOrder: 5);
        var hud = scene.Canvas("Hud", sortOrder: 0);
        var title = UiScene.Box(over, "Head", new(640, 100), new(600, 80));
        title.AddComponent<Text>().text = "SO CLOSE";
        var faded = over.AddChild("Faded");
        // The group sits on the same node as the image, and its alpha must still apply to that
        // image: 1 * 0.5 = 0.5.
        faded.AddComponent<UiGroup>().alpha = 0.5f;
        var star = faded.AddComponent<Image>();
        star.Sprite = new Sprite { shape = SpriteShape.Star, color = new Color(1, 0.8f, 0) };
        UiScene.Label(hud, "Score", "3 throws");

        // None of these are drawn.
        UiScene.Label(hud, "Empty", "");
        UiScene.Label(hud, "Switched off", "off").Enabled = false;
        UiScene.Label(hud, "Inactive", "inactive").Node.SetActive(false);
        var gone = UiScene.Label(hud, "Transparent", "clear");
        gone.color = Color.White.WithAlpha(0);
        var hiddenCanvas = scene.Canvas("Levels", sortOrder: 9);
        UiScene.Label(hiddenCanvas, "Level", "1");
        // The label keeps its own settings, so it can vanish from the recording only because its
        // canvas is off.
        hiddenCanvas.GetComponent<Canvas>()!.Enabled = false;

        scene.Host.RunFrame();

        var shown = scene.Host.Renderer.LastInterface;
        Assert.Equal(["Score", "Head", "Faded"], shown.Select(d => d.NodeName));
        // The box is 600 x 80 around (640, 100), which puts its top left at (340, 60). The closing
        // 5 is the sort order of its canvas.
        Assert.Equal(new UiDrawn(UiDrawnKind.Text, "Head", "SO CLOSE", new UiRect(340, 60, 600, 80), 1f, Color.White, SpriteShape.Rectangle, 1f, 5), shown[1]);
        Assert.Equal(UiDrawnKind.Image, shown[2].Kind);
        Assert.Equal(SpriteShape.Star, shown[2].Shape);
        Assert.Equal(0.5f, shown[2].Alpha);
        Assert.Equal(new Color(1, 0.8f, 0, 0.5f), shown[2].Color);
        Assert.True(scene.Host.Renderer.ShowsText("SO CLOSE"));
        Assert.False(scene.Host.Renderer.ShowsText("1"));

        over.GetComponent<Canvas>()!.Enabled = false;
        scene.Host.RunFrame();
        Assert.False(scene.Host.Renderer.ShowsText("SO CLOSE"));
    }

    [Fact]
    public void Routing_the_pointer_and_building_the_draw_list_allocate_nothing_once_warm()
    {
        var canvas = scene.Canvas("Levels");
        var group = UiScene.Box(canvas, "Group", new(640, 360), new(600, 400));
        group.AddComponent<UiGroup>().alpha = 0.9f;
        var grid = group.AddComponent<GridLayout>();
        grid.columns = 3;
        for (var i = 0; i < 6; i++)
        {
            var button = UiScene.Button(group, $"Level {i}", Vector2.Zero, Vector2.One);
            UiScene.Label(button.Node, "Number", $"{i + 1}");
        }
        scene.Host.Pointer.Position = new Vector2(400, 250);
        // The first frames may create buffers and finish the layout; they run before the
        // measurement so that this one-time cost is left out.
        scene.Host.RunFrames(3);
        var ui = scene.Runtime.Ui;
        // Makes sure that the pointer really rests on a button, as otherwise the loop would not
        // measure routing to a target.
        Assert.NotNull(ui.Hovered);

        // Counts this thread's allocations alone, so tests running on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            // Calling the steps directly keeps whatever else a host frame does out of the count.
            ui.Update();
            grid.Arrange();
            ui.PrepareDraw();
            // Read as a backend would, by index: a foreach over the interface would box its enumerator.
            for (var i = 0; i < ui.DrawList.Count; i++) _ = (ui.DrawList[i].ScreenRect, ui.DrawList[i].DrawColor, ui.DrawList[i].PixelScale);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
