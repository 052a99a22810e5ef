/*
 * Checks how a slider's value reaches its fill image and handle, and when the slider takes the
 * pointer. Meter builds the slider with both parts attached, and the tests then change the value
 * through the property, the field or a tap.
 */
using System.Numerics;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class SliderTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.7f, 1f, 1f)]
    [InlineData(0f, 1f, -3f, 0f, 0f)]
    [InlineData(10f, 20f, 15f, 15f, 0.5f)]
    public void The_value_is_clamped_and_the_fill_and_handle_follow_it(float min, float max, float set, float value, float fill)
    {
        var slider = Meter(interactable: false);
        slider.minValue = min;
        slider.maxValue = max;

        // No frame runs after this, so the property setter itself has to clamp the value and move
        // both parts. For 15 between 10 and 20 the fill is (15 - 10) / (20 - 10) = 0.5.
        slider.Value = set;

        Assert.Equal(value, slider.Value, 5);
        Assert.Equal(fill, slider.fill!.fillAmount, 5);
        Assert.Equal(fill, slider.handle!.anchorMin.X, 5);
        Assert.Equal(fill, slider.handle.anchorMax.X, 5);
    }

    [Fact]
    public void A_value_written_straight_into_the_field_reaches_the_fill_by_the_end_of_the_frame()
    {
        var slider = Meter(interactable: false);
        // Writing the field bypasses the property's setter, so the fill catches up when a frame
        // runs.
        slider.value = 0.8f;

        scene.Host.RunFrame();

        Assert.Equal(0.8f, slider.fill!.fillAmount, 5);
        var fill = Assert.Single(scene.Host.Renderer.LastInterface, drawn => drawn.NodeName == "Fill");
        Assert.Equal(0.8f, fill.FillAmount, 5);
    }

    [Fact]
    public void A_display_only_slider_lets_the_pointer_through_and_an_interactable_one_follows_a_press()
    {
        var canvas = scene.Canvas("Hud");
        // Has the same place and size as the slider but is added first, so the slider lies on top
        // and decides who gets the tap.
        var beneath = UiScene.Button(canvas, "Beneath", new(640, 360), new(400, 40));
        var slider = Meter(interactable: false, canvas);
        var clicks = 0;
        beneath.Clicked += () => clicks++;

        scene.Tap(new Vector2(540, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(0f, slider.Value);

        slider.interactable = true;
        scene.Tap(new Vector2(540, 360));
        Assert.Equal(1, clicks);
        // The slider covers x from 440 to 840, so a press at 540 gives (540 - 440) / 400 = 0.25.
        Assert.Equal(0.25f, slider.Value, 5);
    }

    /// <summary>A 400 x 40 slider in the middle of the window, with a fill image and a handle.</summary>
    private Slider Meter(bool interactable, Flingfolk.Engine.Core.Node? canvas = null)
    {
        // Without a given canvas the slider gets a new one; a test that needs something beneath it
        // must pass in the shared canvas.
        var node = UiScene.Box(canvas ?? scene.Canvas("Hud"), "Meter", new(640, 360), new(400, 40));
        // Has no placement of its own, so it fills the whole slider, and fillAmount decides how
        // much of it is shown.
        var fill = node.AddChild("Fill").AddComponent<Image>();
        var handle = UiScene.Box(node, "Handle", Vector2.Zero, new(20, 40)).GetComponent<RectPlacement>()!;
        var slider = node.AddComponent<Slider>();
        slider.fill = fill;
        slider.handle = handle;
        slider.interactable = interactable;
        return slider;
    }
}
