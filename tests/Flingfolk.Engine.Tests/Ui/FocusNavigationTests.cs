/*
 * Feeds simulated keys, pad buttons, stick and pointer into a UiScene, then checks which control
 * has the focus and whether the input is still there for the screen. Key and Pad each schedule one
 * press and run one frame, so an assertion after them reads what that frame left behind.
 * KeyWentDown or PadWentDown being false after a press means the focus used it up; true means it
 * was left alone. A hidden focus spends the first move on waking, so the tests that start without
 * one allow a press for that.
 */
using System.Numerics;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

/// <summary>The keyboard and pad focus: found on any screen from its controls, moved by keys, d-pad and stick, pressed by Enter and A.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so focus, held keys and canvases do
    /// not carry over.
    /// </summary>
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    private UiFocus Focus => scene.Runtime.Ui.Focus;

    private InputState Input => scene.Runtime.Input;

    /// <summary>
    /// Schedules the press for FrameCount + 1, the frame RunFrame is about to run. The method hides
    /// the enum of the same name in expressions, which is why the tests write Engine.Input.Key.
    /// </summary>
    private void Key(Key key)
    {
        scene.Host.Pointer.PressKeyAt(scene.Runtime.Time.FrameCount + 1, key);
        scene.Host.RunFrame();
    }

    private void Pad(PadButton button)
    {
        scene.Host.Pointer.PressPadAt(scene.Runtime.Time.FrameCount + 1, button);
        scene.Host.RunFrame();
    }

    /// <summary>A 2 x 2 grid laid out out of order in the tree, a disabled button, a hidden one and one off screen.</summary>
    private (Button TopLeft, Button TopRight, Button BottomLeft, Button BottomRight) Grid(Dictionary<string, int> clicks)
    {
        // The positions are picked to catch wrong choices. BottomRight is created first, so tree
        // order differs from reading order. TopRight sits 10 units lower than TopLeft, so a move
        // right must accept a row that is not quite level. Disabled is about 244 units from
        // TopRight while BottomRight is 290, so going by plain distance without skipping it would
        // land on the wrong button.
        var canvas = scene.Canvas("Menu");
        var bottomRight = UiScene.Button(canvas, "BottomRight", new(800, 500), new(200, 80));
        var topLeft = UiScene.Button(canvas, "TopLeft", new(400, 200), new(200, 80));
        var disabled = UiScene.Button(canvas, "Disabled", new(600, 350), new(200, 80));
        disabled.interactable = false;
        var hidden = UiScene.Button(canvas, "Hidden", new(400, 350), new(200, 80));
        hidden.Node.SetActive(false);
        UiScene.Button(canvas, "OffScreen", new(3000, 200), new(200, 80));
        var topRight = UiScene.Button(canvas, "TopRight", new(800, 210), new(200, 80));
        var bottomLeft = UiScene.Button(canvas, "BottomLeft", new(400, 500), new(200, 80));
        foreach (var button in new[] { topLeft, topRight, bottomLeft, bottomRight, disabled })
        {
            // Declared inside the loop, so each handler counts under its own button's name.
            // Starting at 0 lets a test read a button that was not pressed.
            var name = button.Node.Name;
            clicks[name] = 0;
            button.Clicked += () => clicks[name]++;
        }
        scene.Host.RunFrame();
        return (topLeft, topRight, bottomLeft, bottomRight);
    }

    [Fact]
    public void Arrows_move_the_focus_by_position_past_what_cannot_be_pressed_and_enter_presses_it_once()
    {
        var clicks = new Dictionary<string, int>();
        var (topLeft, topRight, bottomLeft, bottomRight) = Grid(clicks);
        Assert.False(Focus.IsShown);

        // The first move only shows the focus, on the first control in reading order, and leaves the key alone.
        Key(Engine.Input.Key.Down);
        Assert.Same(topLeft, Focus.Focused);
        Assert.True(Focus.IsShown);
        Assert.True(Input.KeyWentDown(Engine.Input.Key.Down));

        Key(Engine.Input.Key.Right);
        Assert.Same(topRight, Focus.Focused);
        Assert.False(Input.KeyWentDown(Engine.Input.Key.Right));
        Key(Engine.Input.Key.Down);
        Assert.Same(bottomRight, Focus.Focused);
        Key(Engine.Input.Key.Left);
        Assert.Same(bottomLeft, Focus.Focused);

        // Nothing further that way: the focus stays and the key is left for the screen.
        Key(Engine.Input.Key.Down);
        Assert.Same(bottomLeft, Focus.Focused);
        Assert.True(Input.KeyWentDown(Engine.Input.Key.Down));

        Key(Engine.Input.Key.Enter);
        Assert.Equal(1, clicks["BottomLeft"]);
        Assert.False(Input.KeyWentDown(Engine.Input.Key.Enter));
        // The total is 1, the press just made, so no other counted button was clicked, the
        // disabled one included.
        Assert.Equal(0, clicks.Values.Sum() - 1);
    }

    [Fact]
    public void Tab_walks_the_reading_order_round_the_end_and_shift_tab_walks_back()
    {
        var (topLeft, topRight, bottomLeft, bottomRight) = Grid([]);
        // This first Tab wakes the focus on topLeft; the four in the loop then go once round and
        // end there again.
        Key(Engine.Input.Key.Tab);
        Assert.Same(topLeft, Focus.Focused);
        var seen = new List<PointerTarget?>();
        for (var i = 0; i < 4; i++)
        {
            Key(Engine.Input.Key.Tab);
            seen.Add(Focus.Focused);
        }
        Assert.Equal([topRight, bottomLeft, bottomRight, topLeft], seen);

        // Shift stays held for both presses: topLeft goes back round to bottomRight, then to
        // bottomLeft.
        scene.Host.Pointer.ShiftHeld = true;
        Key(Engine.Input.Key.Tab);
        Key(Engine.Input.Key.Tab);
        Assert.Same(bottomLeft, Focus.Focused);
    }

    [Fact]
    public void The_pad_moves_with_its_d_pad_presses_with_a_and_the_pointer_puts_the_focus_to_sleep()
    {
        var clicks = new Dictionary<string, int>();
        var (topLeft, topRight, _, _) = Grid(clicks);
        Pad(PadButton.Right);
        Assert.Same(topLeft, Focus.Focused);
        Pad(PadButton.Right);
        Assert.Same(topRight, Focus.Focused);
        Assert.False(Input.PadWentDown(PadButton.Right));
        Pad(PadButton.A);
        Assert.Equal(1, clicks["TopRight"]);
        Assert.False(Input.PadWentDown(PadButton.A));

        // The point (5, 5) is clear of the buttons, so the press hides the focus without adding a
        // click.
        scene.PressNextFrame(new Vector2(5, 5));
        Assert.False(Focus.IsShown);
        // Asleep, A is the screen's again.
        Pad(PadButton.A);
        Assert.True(Input.PadWentDown(PadButton.A));
        Assert.Equal(1, clicks.Values.Sum());
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_a_pause_and_a_light_lean_does_nothing()
    {
        var canvas = scene.Canvas("List");
        var column = Enumerable.Range(0, 12).Select(i => UiScene.Button(canvas, $"Row{i}", new(640, 40 + 55 * i), new(300, 44))).ToList();
        scene.Host.RunFrame();
        var frame = scene.Runtime.Time.FrameCount;

        // A lean of about 0.32 held for 30 frames, or 0.5 s, which is longer than the 0.4 s pause,
        // so a late repeat would show up too.
        scene.Host.Pointer.HoldStickAt(frame + 1, new Vector2(0.1f, 0.3f));
        scene.Host.RunFrames(30);
        Assert.False(Focus.IsShown);

        // Thirty frames have run since frame was read, so frame + 31 is the next one. Positive y
        // on the stick moves down the column.
        scene.Host.Pointer.HoldStickAt(frame + 31, new Vector2(0.2f, 0.9f));
        scene.Host.RunFrame();
        Assert.Same(column[0], Focus.Focused); // waking
        scene.Host.RunFrame();
        Assert.Same(column[0], Focus.Focused);
        // At 1/60 s a frame: the first repeat after 0.4 s, then one each 0.15 s.
        scene.Host.RunFrames(24);
        Assert.Same(column[1], Focus.Focused);
        scene.Host.RunFrames(9);
        // This is 34 frames after waking, about 0.567 s: past the second repeat at 0.55 s and
        // short of a third at 0.7 s.
        Assert.Same(column[2], Focus.Focused);

        scene.Host.Pointer.HoldStickAt(scene.Runtime.Time.FrameCount + 1, Vector2.Zero);
        scene.Host.RunFrames(60);
        Assert.Same(column[2], Focus.Focused);
        // The focus is still shown, so a fresh push moves up in its first frame, with no waking
        // and no pause.
        scene.Host.Pointer.HoldStickAt(scene.Runtime.Time.FrameCount + 1, new Vector2(0, -1));
        scene.Host.RunFrame();
        Assert.Same(column[1], Focus.Focused);
    }

    [Fact]
    public void The_top_screen_with_something_to_press_has_the_focus_and_a_screen_that_closes_hands_it_down()
    {
        // From the top down the screens are Deaf (5), which does not listen, Hud (4), whose one
        // slider is not interactable, Dialog (3) and Menu (0). The focus must pass over the first
        // two and settle on ok.
        var lower = scene.Canvas("Menu", sortOrder: 0);
        var play = UiScene.Button(lower, "Play", new(640, 200), new(200, 80));
        var quit = UiScene.Button(lower, "Quit", new(640, 400), new(200, 80));
        lower.GetComponent<Canvas>()!.firstFocus = quit;
        var deaf = scene.Canvas("Deaf", sortOrder: 5, listening: false);
        UiScene.Button(deaf, "Ignored", new(640, 300), new(200, 80));
        var empty = scene.Canvas("Hud", sortOrder: 4);
        var meter = UiScene.Box(empty, "Meter", new(640, 600), new(400, 40)).AddComponent<Slider>();
        meter.interactable = false;
        var dialog = scene.Canvas("Dialog", sortOrder: 3);
        var ok = UiScene.Button(dialog, "Ok", new(640, 360), new(200, 80));
        scene.Host.RunFrame();

        Key(Engine.Input.Key.Down);
        Assert.Same(ok, Focus.Focused);

        // The handover needs no key, just a frame. It lands on quit because the menu names it as
        // firstFocus, although play comes earlier in reading order.
        dialog.GetComponent<Canvas>()!.Enabled = false;
        scene.Host.RunFrame();
        Assert.Same(quit, Focus.Focused);
        Key(Engine.Input.Key.Up);
        Assert.Same(play, Focus.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_tenths_up_to_its_ends_and_a_suspended_focus_hears_nothing()
    {
        var canvas = scene.Canvas("Settings");
        var above = UiScene.Button(canvas, "Above", new(640, 200), new(200, 80));
        var slider = UiScene.Box(canvas, "Volume", new(640, 360), new(400, 40)).AddComponent<Slider>();
        slider.value = 0.5f;
        scene.Host.RunFrame();
        // Focusing from code wakes the focus, so the first key below already changes the value.
        Focus.Focus(slider);

        Key(Engine.Input.Key.Right);
        // Compared to four decimals, since adding tenths in floats is not exact.
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.False(Input.KeyWentDown(Engine.Input.Key.Right));
        Pad(PadButton.Left);
        Pad(PadButton.Left);
        Assert.Equal(0.4f, slider.Value, 4);
        Focus.Focus(slider);
        slider.Value = 1f;
        Key(Engine.Input.Key.Right); // at its end: nothing further right either, so the key is left alone
        Assert.Same(slider, Focus.Focused);
        Assert.True(Input.KeyWentDown(Engine.Input.Key.Right));

        Focus.Suspended = true;
        // Up has somewhere to go, as the same key shows once the suspension is lifted; until then
        // the focus keeps its place and leaves the key unused.
        Key(Engine.Input.Key.Up);
        Assert.Same(slider, Focus.Focused);
        Assert.True(Input.KeyWentDown(Engine.Input.Key.Up));
        Focus.Suspended = false;
        Key(Engine.Input.Key.Up);
        Assert.Same(above, Focus.Focused);
    }
}
