using Flingfolk.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>Reads the mouse's other buttons, its wheel and the held modifier keys from raylib each frame.</summary>
public static class RaylibPointerButtons
{
    public static void Poll(PointerButtons buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        buttons.Set(
            RL.IsMouseButtonDown(MouseButton.Right),
            RL.IsMouseButtonDown(MouseButton.Middle),
            RL.GetMouseWheelMove(),
            RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl),
            RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
    }
}
