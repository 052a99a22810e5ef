/*
 * Checks that screens and animator controllers written as JSON content load into working objects.
 * The first test writes a menu and a sprite into a content folder, instantiates the menu in a
 * headless host, and follows it from layout through a scripted press to the method its button is
 * wired to. The second loads a controller straight from an asset store, without a host, to see
 * which values omitted fields get.
 */
using System.Numerics;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Content;
using Flingfolk.Engine.Tests.Save;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class UiContentTests : IDisposable
{
    /// <summary>
    /// The onClick entry of Start names the sibling Flow, which holds the receiver. Its argument is
    /// the text "4", which has to arrive at Go as an int.
    /// </summary>
    private const string Menu = """
        {
          "type": "Template",
          "root": {
            "name": "Menu",
            "components": { "Canvas": { "sortOrder": 2, "matchWidthOrHeight": 1 }, "Raycaster": {} },
            "children": [
              { "name": "Flow", "components": { "UiCallLog": {} } },
              {
                "name": "Start",
                "components": {
                  "RectPlacement": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "position": [0, -40], "size": [300, 90] },
                  "Image": { "sprite": "RoundedRectangle", "cornerRadius": 12, "color": "#3080FF" },
                  "Button": { "onClick": [ { "target": "Flow", "method": "Go", "argument": "4" } ] }
                },
                "children": [ { "name": "Label", "components": { "Text": { "text": "PLAY", "fontSize": 40, "alignment": "MiddleCenter", "bold": true, "outline": 2 } } } ]
              },
              {
                "name": "Stars",
                "components": {
                  "RectPlacement": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "size": [0, 120] },
                  "GridLayout": { "cellSize": [100, 100], "columns": 3, "padding": { "left": 10, "top": 10 }, "childAlignment": "TopCenter" },
                  "UiGroup": { "blocksPointer": true }
                }
              }
            ]
          }
        }
        """;

    private readonly ContentFolder content = new();
    private readonly TempDirectory data = new();

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_screen_written_as_content_lays_out_and_its_wired_button_calls_its_own_receiver()
    {
        content.Write("Ui/Menu", Menu).Write("Ui/StarOn", """{ "type": "Sprite", "shape": "Star", "color": "#FFD000" }""");
        var host = new HeadlessHost(data.Path, contentRoot: content.Root, screenWidth: 1024, screenHeight: 768);
        var menu = host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>("Ui/Menu"));
        var start = menu.Find("Start")!;

        // Matched by height: 768 / 720 window pixels per reference pixel.
        var scale = 768f / 720f;
        var rect = start.GetComponent<RectPlacement>()!.ScreenRect;
        // Anchor and pivot are both at the top centre, so half of the 300 width lies left of x =
        // 512: 512 - 160 = 352.
        Assert.Equal(512 - 150 * scale, rect.X, 3);
        // Y counts up from the bottom of the window and gives the lower edge: 40 down to the top
        // edge plus 90 of height is 130 reference pixels, about 138.7 window pixels, so Y is about
        // 629.3.
        Assert.Equal(768 - 130 * scale, rect.Y, 3);
        Assert.Equal(40 * scale, start.Find("Label")!.GetComponent<Text>()!.fontSize * start.Find("Label")!.GetComponent<Text>()!.PixelScale, 3);

        // The press falls on the first of the two frames and the release on the second, so the
        // whole click is over before the log is read.
        host.Pointer.PressAt(host.Runtime.Time.FrameCount + 1, rect.Center);
        host.RunFrames(2);
        Assert.Equal(["Go(int 4)"], menu.Find("Flow")!.GetComponent<UiCallLog>()!.calls);

        var star = host.Runtime.Assets.Load<Sprite>("Ui/StarOn");
        var image = start.GetComponent<Image>()!;
        // Assigning the sprite asset sets the shape and the colour together, so the blue from the
        // menu gives way to the star's own colour.
        image.Sprite = star;
        Assert.Equal((SpriteShape.Star, star.color), (image.sprite, image.color));
        Assert.Equal(new Vector2(10, 10), new Vector2(menu.Find("Stars")!.GetComponent<GridLayout>()!.padding.left, menu.Find("Stars")!.GetComponent<GridLayout>()!.padding.top));
    }

    [Fact]
    public void An_animator_state_written_as_content_carries_its_look()
    {
        content.Write("Ui/TapResult", """
            { "type": "AnimatorController", "states": [ { "name": "Hidden", "alpha": 0, "scale": 0.5, "blendTime": 0 }, { "name": "Show", "alpha": 1 } ] }
            """);
        var controller = new Flingfolk.Engine.Content.AssetStore(content.Root).Load<Flingfolk.Engine.Animation.AnimatorController>("Ui/TapResult");

        Assert.Equal((0f, 0.5f, 0f), (controller.states[0].alpha, controller.states[0].scale, controller.states[0].blendTime));
        // Show leaves out scale and blendTime: scale stays null, so the state has none of its own,
        // and blendTime falls back to 0.15.
        Assert.Equal((1f, (float?)null, 0.15f), (controller.states[1].alpha, controller.states[1].scale, controller.states[1].blendTime));
    }
}
