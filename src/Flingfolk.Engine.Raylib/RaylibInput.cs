using System.Numerics;
using Flingfolk.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// The window's pointer: the left mouse button, or the first touch point where raylib reports touches; Space and
/// Enter as taps, the keys of <see cref="Key"/>, and the first gamepad. A script, when set, can press the pointer
/// too (scripted taps in a window).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;

    // Made once; a poll walks them without allocating.
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft),
        (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    private bool touchDownLastFrame;

    /// <summary>Scripted presses; a frame where the script presses or lets go is the script's, others are the player's.</summary>
    public ScriptedPointer? Script { get; set; }

    /// <summary>The raylib key of an engine key (the screenshot key the host watches, say).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (engine, raylib) in Keys)
        {
            if (engine == key) return raylib;
        }
        return KeyboardKey.Null;
    }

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
        else
        {
            input.ClearKeys();
            input.ClearPad();
        }
        // After the script, which starts from no keys: the player's keys and pad add to the scripted ones.
        PollKeys(input);
        PollPad(input);
        RaylibPointerButtons.Poll(input);
    }

    private static void PollKeys(InputState input)
    {
        if (RL.IsKeyPressed(KeyboardKey.KpEnter)) input.PressKey(Key.Enter);
        foreach (var (key, raylib) in Keys)
        {
            if (RL.IsKeyPressed(raylib)) input.PressKey(key);
        }
        input.ShiftHeld |= RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
    }

    private static void PollPad(InputState input)
    {
        if (!RL.IsGamepadAvailable(Pad)) return;
        input.PadConnected = true;
        foreach (var (button, raylib) in PadButtons)
        {
            if (RL.IsGamepadButtonPressed(Pad, raylib)) input.PressPad(button);
        }
        var stick = new Vector2(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        if (stick.LengthSquared() > input.Stick.LengthSquared()) input.Stick = stick;
    }

    private static void ApplyScript(ScriptedPointer script, InputState input, long frame, Vector2 position, bool down, bool pressed, bool released)
    {
        var tapKey = input.TapKeyWentDown;
        script.Poll(input, frame);
        input.TapKeyWentDown = tapKey;
        var pointer = input.Pointer;
        if (!pointer.WentDown && !pointer.WentUp) pointer.Set(position, down, pressed, released);
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>
        {
            (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        };
        // Letters and digits share their names (and codes in order) with raylib's.
        for (var c = 'A'; c <= 'Z'; c++) keys.Add((Enum.Parse<Key>(c.ToString()), Enum.Parse<KeyboardKey>(c.ToString())));
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        for (var d = 0; d < 10; d++) keys.Add((Key.D0 + d, Enum.Parse<KeyboardKey>(digits[d])));
        for (var f = 1; f <= 12; f++) keys.Add((Enum.Parse<Key>($"F{f}"), Enum.Parse<KeyboardKey>($"F{f}")));
        return [.. keys];
    }
}
