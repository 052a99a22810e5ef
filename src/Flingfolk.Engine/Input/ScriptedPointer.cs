using System.Numerics;

namespace Flingfolk.Engine.Input;

/// <summary>
/// A pointer driven by a script, for headless runs: press at a frame, or on the first frame a condition holds.
/// A press lasts one frame (down, then up on the next frame). Keys and a gamepad's buttons can be scripted the same
/// way, and its stick held at a reading from a frame on.
/// </summary>
public sealed class ScriptedPointer : IInputSource
{
    private readonly List<(long Frame, Vector2 Position)> pressesAtFrames = [];
    private readonly List<(Func<bool> When, Vector2 Position)> pressesWhen = [];
    private readonly List<(long Frame, Key Key)> keysAtFrames = [];
    private readonly List<(Func<bool> When, Key Key)> keysWhen = [];
    private readonly List<(long Frame, PadButton Button)> padAtFrames = [];
    private readonly List<(Func<bool> When, PadButton Button)> padWhen = [];
    private readonly List<(long Frame, Vector2 Stick)> sticks = [];
    private bool downLastFrame;
    private bool padScripted;
    private Vector2 stick;

    public Vector2 Position { get; set; }

    /// <summary>Shift is held on every frame while this is set (Shift+Tab).</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>Presses the pointer on frame <paramref name="frame"/> at <paramref name="position"/>.</summary>
    public void PressAt(long frame, Vector2 position = default) => pressesAtFrames.Add((frame, position));

    /// <summary>Presses the pointer on the first frame, from now on, at whose start <paramref name="when"/> holds.</summary>
    public void PressWhen(Func<bool> when, Vector2 position = default) => pressesWhen.Add((when, position));

    /// <summary>Presses <paramref name="key"/> on frame <paramref name="frame"/>.</summary>
    public void PressKeyAt(long frame, Key key) => keysAtFrames.Add((frame, key));

    /// <summary>Presses <paramref name="key"/> on the first frame, from now on, at whose start <paramref name="when"/> holds.</summary>
    public void PressKeyWhen(Func<bool> when, Key key) => keysWhen.Add((when, key));

    /// <summary>Presses the pad's <paramref name="button"/> on frame <paramref name="frame"/>.</summary>
    public void PressPadAt(long frame, PadButton button)
    {
        padScripted = true;
        padAtFrames.Add((frame, button));
    }

    /// <summary>Presses the pad's <paramref name="button"/> on the first frame, from now on, at whose start <paramref name="when"/> holds.</summary>
    public void PressPadWhen(Func<bool> when, PadButton button)
    {
        padScripted = true;
        padWhen.Add((when, button));
    }

    /// <summary>Holds the stick at <paramref name="reading"/> from frame <paramref name="frame"/> on (zero lets it go).</summary>
    public void HoldStickAt(long frame, Vector2 reading)
    {
        padScripted = true;
        sticks.Add((frame, reading));
    }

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
        PollPad(input, frame);
    }

    private void PollPad(InputState input, long frame)
    {
        input.ClearPad();
        if (!padScripted) return;
        input.PadConnected = true;
        for (var i = padAtFrames.Count - 1; i >= 0; i--)
        {
            if (padAtFrames[i].Frame != frame) continue;
            input.PressPad(padAtFrames[i].Button);
            padAtFrames.RemoveAt(i);
        }
        if (padWhen.Count > 0 && padWhen[0].When())
        {
            input.PressPad(padWhen[0].Button);
            padWhen.RemoveAt(0);
        }
        // In the order they were scripted, so the latest reading due wins.
        for (var i = 0; i < sticks.Count; i++)
        {
            if (sticks[i].Frame > frame) continue;
            stick = sticks[i].Stick;
            sticks.RemoveAt(i--);
        }
        input.Stick = stick;
    }

    private void PollKeys(InputState input, long frame)
    {
        input.ClearKeys();
        input.ShiftHeld = ShiftHeld;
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
