using Flingfolk.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Reads what tools need beyond play from raylib each frame: the mouse's other buttons, its wheel, the held
/// modifier keys, and the minus and full stop keys typed into number fields.
/// </summary>
public static class RaylibPointerButtons
{
    public static void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.Buttons.Set(
            RL.IsMouseButtonDown(MouseButton.Right),
            RL.IsMouseButtonDown(MouseButton.Middle),
            RL.GetMouseWheelMove(),
            RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl),
            RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
        if (RL.IsKeyPressed(KeyboardKey.Minus) || RL.IsKeyPressed(KeyboardKey.KpSubtract)) input.PressKey(Key.Minus);
        if (RL.IsKeyPressed(KeyboardKey.Period) || RL.IsKeyPressed(KeyboardKey.KpDecimal)) input.PressKey(Key.Period);
        if (RL.IsKeyPressed(KeyboardKey.Slash) || RL.IsKeyPressed(KeyboardKey.KpDivide)) input.PressKey(Key.Slash);
    }
}
