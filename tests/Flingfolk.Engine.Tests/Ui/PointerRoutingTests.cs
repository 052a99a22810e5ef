/*
 * Checks which interface element receives the pointer and when a press and release become a click.
 * Each test builds canvases and buttons through UiScene, moves, presses and releases the host's
 * pointer over one or more frames, and then compares click counts, button states and what the
 * interface reports as hovered. The elements overlap on purpose, so the result depends on canvas
 * order, child order and the switches that make an element or a whole canvas ignore the pointer.
 */
using System.Numerics;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class PointerRoutingTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    /// <summary>
    /// Lies clear of the 200 x 80 buttons placed at Centre, which cover x from 540 to 740 and y
    /// from 320 to 400.
    /// </summary>
    private static readonly Vector2 Outside = new(100, 100);

    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once_and_its_look_follows_the_pointer()
    {
        var button = UiScene.Button(scene.Canvas("Menu"), "Start", Centre, new(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        var image = button.GetComponent<Image>()!;

        scene.Host.Pointer.Position = Centre;
        scene.Host.RunFrame();
        Assert.Equal(ButtonState.Hover, button.State);
        Assert.True(scene.Runtime.Ui.PointerOverInterface);
        Assert.Same(button, scene.Runtime.Ui.Hovered);

        scene.PressNextFrame(Centre);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(button.pressedColor, image.DrawColor);
        // The press alone must not click; the click comes with the release.
        Assert.Equal(0, clicks);

        scene.ReleaseAt(Centre);
        // The extra frames would reveal a click that repeats while the pointer rests on the
        // button.
        scene.Host.RunFrames(5);
        Assert.Equal(1, clicks);
        Assert.Equal(ButtonState.Hover, button.State);

        scene.ReleaseAt(Outside);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.False(scene.Runtime.Ui.PointerOverInterface);
    }

    [Theory]
    [InlineData(640f, 360f, 100f, 100f)] // pressed on it, released off it
    [InlineData(100f, 100f, 640f, 360f)] // pressed off it, released on it
    public void A_press_and_release_that_do_not_both_fall_on_the_button_do_not_click(float pressX, float pressY, float releaseX, float releaseY)
    {
        var button = UiScene.Button(scene.Canvas("Menu"), "Start", Centre, new(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;

        // Press and release fall in separate frames, so the interface sees the pointer at both
        // places.
        scene.PressNextFrame(new Vector2(pressX, pressY));
        scene.ReleaseAt(new Vector2(releaseX, releaseY));
        scene.Host.RunFrames(3);

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(false, true)] // the button itself
    [InlineData(true, false)] // a group above it
    public void A_button_that_is_not_interactable_never_clicks_and_shows_disabled(bool buttonInteractable, bool groupInteractable)
    {
        var canvas = scene.Canvas("Menu");
        var button = UiScene.Button(canvas, "Next", Centre, new(200, 80));
        // One of the two flags is false in each case, which shows that either the button or a
        // group above it is enough to disable it.
        button.interactable = buttonInteractable;
        canvas.AddComponent<UiGroup>().interactable = groupInteractable;
        var clicks = 0;
        button.Clicked += () => clicks++;

        scene.Tap(Centre);
        // A click made from code must be refused just like one made with the pointer.
        button.Click();

        Assert.Equal(0, clicks);
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(button.disabledColor, button.GetComponent<Image>()!.DrawColor);
        // A disabled button still catches the pointer, so nothing beneath it is pressed.
        Assert.True(scene.Runtime.Ui.PointerOverInterface);
        // The pointer is caught but nothing is reported as hovered, so the two properties can
        // disagree over a disabled button.
        Assert.Null(scene.Runtime.Ui.Hovered);
    }

    [Fact]
    public void A_canvas_with_its_raycaster_disabled_is_deaf_but_still_drawn()
    {
        var canvas = scene.Canvas("Levels");
        var button = UiScene.Button(canvas, "Level 1", Centre, new(200, 80));
        UiScene.Label(button.Node, "Number", "1");
        var clicks = 0;
        button.Clicked += () => clicks++;
        // Disabling the raycaster affects the pointer alone; the canvas itself stays enabled, so
        // its image and text are still in the recording below.
        canvas.GetComponent<Raycaster>()!.Enabled = false;

        scene.Tap(Centre);

        Assert.Equal(0, clicks);
        Assert.False(scene.Runtime.Ui.PointerOverInterface);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.True(scene.Host.Renderer.ShowsText("1"));
        Assert.Contains(scene.Host.Renderer.LastInterface, drawn => drawn is { Kind: UiDrawnKind.Image, NodeName: "Level 1" });

        // The same canvas must listen again without being rebuilt.
        canvas.GetComponent<Raycaster>()!.Enabled = true;
        scene.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("button", false)]
    [InlineData("blocking image", false)]
    [InlineData("blocking group", false)]
    [InlineData("plain image", true)] // decoration lets the pointer through
    [InlineData("deaf canvas", true)]
    [InlineData("hidden canvas", true)]
    public void A_higher_canvas_takes_the_pointer_before_a_lower_one(string topHas, bool lowerClicked)
    {
        // The top canvas is made first, so only its sort order puts it on top.
        var top = scene.Canvas("Popup", sortOrder: 10, listening: topHas != "deaf canvas");
        var lower = UiScene.Button(scene.Canvas("Menu", sortOrder: 0), "Start", Centre, new(200, 80));
        // Covers the whole lower button, so a tap at the centre meets this node first whenever it
        // can take the pointer.
        var over = UiScene.Box(top, "Over", Centre, new(400, 300));
        Button? upper = null;
        switch (topHas)
        {
            // The deaf and hidden canvases get a real button too, so it is the canvas's state, not
            // the lack of a target, that lets the tap through.
            case "button" or "deaf canvas" or "hidden canvas":
                upper = over.AddComponent<Button>();
                break;
            case "blocking image":
                over.AddComponent<Image>().raycastTarget = true;
                break;
            case "blocking group":
                over.AddComponent<UiGroup>().blocksPointer = true;
                break;
            case "plain image":
                // Keeps raycastTarget at its default, which must be off for the lower button to
                // receive the tap.
                over.AddComponent<Image>();
                break;
        }
        if (topHas == "hidden canvas") top.GetComponent<Canvas>()!.Enabled = false;
        var lowerClicks = 0;
        var upperClicks = 0;
        lower.Clicked += () => lowerClicks++;
        // The image and group cases have no upper button, so their upper count stays at 0.
        if (upper is not null) upper.Clicked += () => upperClicks++;

        scene.Tap(Centre);

        Assert.Equal(lowerClicked ? 1 : 0, lowerClicks);
        Assert.Equal(topHas == "button" ? 1 : 0, upperClicks);
    }

    [Fact]
    public void Within_a_canvas_the_child_drawn_last_is_hit_first()
    {
        var canvas = scene.Canvas("Menu");
        // The buttons cover x from 540 to 740 and from 590 to 790. The first tap at 640 lies on
        // both and goes to the later child; the second at 550 lies on the first button alone.
        var first = UiScene.Button(canvas, "Under", Centre, new(200, 80));
        var second = UiScene.Button(canvas, "Over", Centre + new Vector2(50, 0), new(200, 80));
        var hits = new List<string>();
        first.Clicked += () => hits.Add("under");
        second.Clicked += () => hits.Add("over");

        scene.Tap(Centre);
        scene.Tap(Centre - new Vector2(90, 0));

        Assert.Equal(["over", "under"], hits);
    }

    [Fact]
    public void A_click_handler_may_hide_its_own_canvas_and_show_another()
    {
        var menu = scene.Canvas("Menu");
        var levels = scene.Canvas("Levels");
        // Starts hidden, so the first tap can reach the menu's button alone.
        levels.GetComponent<Canvas>()!.Enabled = false;
        var open = UiScene.Button(menu, "Levels", Centre, new(200, 80));
        var close = UiScene.Button(levels, "Close", Centre, new(200, 80));
        var closed = 0;
        open.Clicked += () =>
        {
            menu.GetComponent<Canvas>()!.Enabled = false;
            levels.GetComponent<Canvas>()!.Enabled = true;
        };
        close.Clicked += () => closed++;

        // The handler swaps the canvases while the click is being delivered, and the Close button
        // then lies under the same point. It must not receive the tap that made it appear.
        scene.Tap(Centre);
        Assert.False(menu.GetComponent<Canvas>()!.IsShown);
        Assert.Equal(0, closed);

        // A second tap proves that the newly shown canvas does respond to the pointer.
        scene.Tap(Centre);
        Assert.Equal(1, closed);
    }
}
