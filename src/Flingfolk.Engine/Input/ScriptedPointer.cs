using System.Numerics;

namespace Flingfolk.Engine.Input;

/// <summary>
/// A pointer driven by a script, for headless runs: press at a frame, or on the first frame a condition holds.
/// A press lasts one frame (down, then up on the next frame).
/// </summary>
public sealed class ScriptedPointer : IInputSource
{
    private readonly List<(long Frame, Vector2 Position)> pressesAtFrames = [];
    private readonly List<(Func<bool> When, Vector2 Position)> pressesWhen = [];
    private bool downLastFrame;

    public Vector2 Position { get; set; }

    /// <summary>Presses the pointer on frame <paramref name="frame"/> at <paramref name="position"/>.</summary>
    public void PressAt(long frame, Vector2 position = default) => pressesAtFrames.Add((frame, position));

    /// <summary>Presses the pointer on the first frame, from now on, at whose start <paramref name="when"/> holds.</summary>
    public void PressWhen(Func<bool> when, Vector2 position = default) => pressesWhen.Add((when, position));

    public int PendingPresses => pressesAtFrames.Count + pressesWhen.Count;

    public void Poll(InputState input, long frame)
    {
        var pressed = false;
        for (var i = 0; i < pressesAtFrames.Count; i++)
        {
            if (pressesAtFrames[i].Frame != frame) continue;
            Position = pressesAtFrames[i].Position;
            pressesAtFrames.RemoveAt(i);
            pressed = true;
            break;
        }
        if (!pressed && pressesWhen.Count > 0 && pressesWhen[0].When())
        {
            Position = pressesWhen[0].Position;
            pressesWhen.RemoveAt(0);
            pressed = true;
        }
        input.Pointer.Set(Position, pressed, pressed, downLastFrame && !pressed);
        input.TapKeyWentDown = false;
        downLastFrame = pressed;
    }
}
