using System.Numerics;

namespace Flingfolk.Engine.Input;

/// <summary>The primary pointer (mouse button or first touch) as seen during the current frame.</summary>
public sealed class PointerState
{
    /// <summary>Position in window pixels, origin at the top left.</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>The pointer went down during this frame.</summary>
    public bool WentDown { get; private set; }

    /// <summary>The pointer went up during this frame.</summary>
    public bool WentUp { get; private set; }

    /// <summary>Records this frame's reading; <paramref name="pressedThisFrame"/> counts a press that was also released within the frame.</summary>
    public void Set(Vector2 position, bool isDown, bool pressedThisFrame, bool releasedThisFrame)
    {
        Position = position;
        IsDown = isDown;
        WentDown = pressedThisFrame;
        WentUp = releasedThisFrame;
    }
}
