using System.Numerics;

namespace Flingfolk.Engine.Input;

/// <summary>Everything the player did during the current frame: pointer, keys and the first gamepad.</summary>
public sealed class InputState
{
    // One bit per key and per pad button: polling and asking never allocate.
    private ulong keysLow;
    private ulong keysHigh;
    private uint padWentDown;

    public PointerState Pointer { get; } = new();

    /// <summary>The pointer's other buttons, wheel and held modifiers (the editor's; play reads none of them).</summary>
    public PointerButtons Buttons { get; } = new();

    /// <summary>A key the game treats as a tap (Space, Enter) went down this frame.</summary>
    public bool TapKeyWentDown { get; set; }

    /// <summary>A Shift key is held (Shift+Tab moves the focus backwards).</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/>: what a key capture takes.</summary>
    public Key FirstKeyDown { get; private set; }

    /// <summary>A gamepad is plugged in and answering.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The left stick, each axis -1 to 1, y down (as the screen); zero without a pad.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>The key went down during this frame (and nothing has taken it since).</summary>
    public bool KeyWentDown(Key key) => key != Key.None && (Word(key) & Bit(key)) != 0;

    /// <summary>Records that the key went down this frame (sources call this while polling).</summary>
    public void PressKey(Key key)
    {
        if (key == Key.None) return;
        if (FirstKeyDown == Key.None) FirstKeyDown = key;
        if ((int)key < 64) keysLow |= Bit(key);
        else keysHigh |= Bit(key);
    }

    /// <summary>Takes the key's press for whoever consumed it, so later readers this frame see none.</summary>
    public void ConsumeKey(Key key)
    {
        if (key == Key.None) return;
        if ((int)key < 64) keysLow &= ~Bit(key);
        else keysHigh &= ~Bit(key);
        if (FirstKeyDown == key) FirstKeyDown = Key.None;
    }

    /// <summary>The pad button went down during this frame (and nothing has taken it since).</summary>
    public bool PadWentDown(PadButton button) => button != PadButton.None && (padWentDown & (1u << (int)button)) != 0;

    /// <summary>Records that the pad button went down this frame.</summary>
    public void PressPad(PadButton button)
    {
        if (button != PadButton.None) padWentDown |= 1u << (int)button;
    }

    /// <summary>Takes the pad button's press, so later readers this frame see none.</summary>
    public void ConsumePad(PadButton button)
    {
        if (button != PadButton.None) padWentDown &= ~(1u << (int)button);
    }

    /// <summary>Forgets the keys of the last frame; a source calls it first when it polls.</summary>
    public void ClearKeys()
    {
        keysLow = 0;
        keysHigh = 0;
        FirstKeyDown = Key.None;
        ShiftHeld = false;
    }

    /// <summary>Forgets the pad of the last frame (buttons and stick); a source calls it first when it polls.</summary>
    public void ClearPad()
    {
        padWentDown = 0;
        Stick = Vector2.Zero;
        PadConnected = false;
    }

    private ulong Word(Key key) => (int)key < 64 ? keysLow : keysHigh;

    private static ulong Bit(Key key) => 1ul << ((int)key & 63);
}
