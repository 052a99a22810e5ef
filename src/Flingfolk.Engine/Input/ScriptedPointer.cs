using System.Numerics;

namespace Flingfolk.Engine.Input;

/// <summary>
/// A pointer driven by a script, for headless runs: press at a frame, or on the first frame a condition holds.
/// A press lasts one frame (down, then up on the next frame). Keys can be scripted the same way.
/// </summary>
public sealed class ScriptedPointer : IInputSource
{
    private readonly List<(long Frame, Vector2 Position)> pressesAtFrames = [];
    private readonly List<(Func<bool> When, Vector2 Position)> pressesWhen = [];
    private readonly List<(long Frame, Key Key)> keysAtFrames = [];
    private readonly List<(Func<bool> When, Key Key)> keysWhen = [];
    private bool downLastFrame;

    public Vector2 Position { get; set; }

    /// <summary>Presses the pointer on frame <paramref name="frame"/> at <paramref name="position"/>.</summary>
    public void PressAt(long frame, Vector2 position = default) => pressesAtFrames.Add((frame, position));

    /// <summary>Presses the pointer on the first frame, from now on, at whose start <paramref name="when"/> holds.</summary>
    public void PressWhen(Func<bool> when, Vector2 position = default) => pressesWhen.Add((when, position));

    /// <summary>Presses <paramref name="key"/> on frame <paramref name="frame"/>.</summary>
    public void PressKeyAt(long frame, Key key) => keysAtFrames.Add((frame, key));

    /// <summary>Presses <paramref name="key"/> on the first frame, from now on, at whose start <paramref name="when"/> holds.</summary>
    public void PressKeyWhen(Func<bool> when, Key key) => keysWhen.Add((when, key));

    public int PendingPresses => pressesAtFrames.Count + pressesWhen.Count;

    public int PendingKeys => keysAtFrames.Count + keysWhen.Count;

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
        PollKeys(input, frame);
    }

    private void PollKeys(InputState input, long frame)
    {
        input.ClearKeys();
        for (var i = keysAtFrames.Count - 1; i >= 0; i--)
        {
            if (keysAtFrames[i].Frame != frame) continue;
            input.PressKey(keysAtFrames[i].Key);
            keysAtFrames.RemoveAt(i);
        }
        if (keysWhen.Count > 0 && keysWhen[0].When())
        {
            input.PressKey(keysWhen[0].Key);
            keysWhen.RemoveAt(0);
        }
    }
}
