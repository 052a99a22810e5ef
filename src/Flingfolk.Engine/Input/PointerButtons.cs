namespace Flingfolk.Engine.Input;

/// <summary>
/// The pointer's other buttons, its wheel and the held modifier keys, for tools that work with the mouse (the level
/// editor's camera and gizmos); play needs only the primary press of <see cref="PointerState"/>.
/// </summary>
public sealed class PointerButtons
{
    /// <summary>The secondary (right) button is held.</summary>
    public bool RightDown { get; private set; }

    /// <summary>The middle button is held.</summary>
    public bool MiddleDown { get; private set; }

    /// <summary>Wheel notches turned this frame, away from the player positive.</summary>
    public float Wheel { get; private set; }

    /// <summary>Either Control key is held.</summary>
    public bool CtrlHeld { get; private set; }

    /// <summary>Either Alt key is held.</summary>
    public bool AltHeld { get; private set; }

    public void Set(bool rightDown, bool middleDown, float wheel, bool ctrlHeld, bool altHeld)
    {
        RightDown = rightDown;
        MiddleDown = middleDown;
        Wheel = wheel;
        CtrlHeld = ctrlHeld;
        AltHeld = altHeld;
    }
}
