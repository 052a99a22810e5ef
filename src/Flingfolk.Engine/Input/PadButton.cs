namespace Flingfolk.Engine.Input;

/// <summary>The buttons of a gamepad the engine reports, named by their place on the common layout (A below, Y above).</summary>
public enum PadButton
{
    None = 0,
    A,
    B,
    X,
    Y,
    Start,
    Select,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
}
