using System.Numerics;
using Flingfolk.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// The window's pointer: the left mouse button, or the first touch point where raylib reports touches; Space and
/// Enter as taps, and the keys of <see cref="Key"/>. A script, when set, can press the pointer too (scripted taps in a window).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private bool touchDownLastFrame;

    /// <summary>Scripted presses; a frame where the script presses or lets go is the script's, others are the player's.</summary>
    public ScriptedPointer? Script { get; set; }

    public void Poll(InputState input, long frame)
    {
        var touching = RL.GetTouchPointCount() > 0;
        var touchPressed = touching && !touchDownLastFrame;
        var touchReleased = !touching && touchDownLastFrame;
        touchDownLastFrame = touching;

        var mouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        var position = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        // On the desktop raylib mirrors the mouse as touch 0, so the two readings are merged rather than added.
        var down = mouseDown || touching;
        var pressed = RL.IsMouseButtonPressed(MouseButton.Left) || touchPressed;
        var released = (RL.IsMouseButtonReleased(MouseButton.Left) || touchReleased) && !down;

        input.Pointer.Set(position, down, pressed, released);
        input.TapKeyWentDown = RL.IsKeyPressed(KeyboardKey.Space) || RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter);

        if (Script is { } script) ApplyScript(script, input, frame, position, down, pressed, released);
        else input.ClearKeys();
        // After the script, which starts from no keys: the player's keys add to the scripted ones.
        PollKeys(input);
    }

    private static void PollKeys(InputState input)
    {
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) input.PressKey(Key.Enter);
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.PressKey(Key.Escape);
        if (RL.IsKeyPressed(KeyboardKey.R)) input.PressKey(Key.R);
        if (RL.IsKeyPressed(KeyboardKey.Left)) input.PressKey(Key.Left);
        if (RL.IsKeyPressed(KeyboardKey.Right)) input.PressKey(Key.Right);
        if (RL.IsKeyPressed(KeyboardKey.Up)) input.PressKey(Key.Up);
        if (RL.IsKeyPressed(KeyboardKey.Down)) input.PressKey(Key.Down);
    }

    private static void ApplyScript(ScriptedPointer script, InputState input, long frame, Vector2 position, bool down, bool pressed, bool released)
    {
        var tapKey = input.TapKeyWentDown;
        script.Poll(input, frame);
        input.TapKeyWentDown = tapKey;
        var pointer = input.Pointer;
        if (!pointer.WentDown && !pointer.WentUp) pointer.Set(position, down, pressed, released);
    }
}
