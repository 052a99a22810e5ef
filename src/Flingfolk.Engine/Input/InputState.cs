namespace Flingfolk.Engine.Input;

/// <summary>Everything the player did during the current frame.</summary>
public sealed class InputState
{
    // One bit per Key: polling and asking never allocate.
    private uint keysWentDown;

    public PointerState Pointer { get; } = new();

    /// <summary>A key the game treats as a tap (Space, Enter) went down this frame.</summary>
    public bool TapKeyWentDown { get; set; }

    /// <summary>The key went down during this frame.</summary>
    public bool KeyWentDown(Key key) => key != Key.None && (keysWentDown & Bit(key)) != 0;

    /// <summary>Records that the key went down this frame (sources call this while polling).</summary>
    public void PressKey(Key key)
    {
        if (key != Key.None) keysWentDown |= Bit(key);
    }

    /// <summary>Forgets the keys of the last frame; a source calls it first when it polls.</summary>
    public void ClearKeys() => keysWentDown = 0;

    private static uint Bit(Key key) => 1u << (int)key;
}
