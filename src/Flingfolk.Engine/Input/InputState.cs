namespace Flingfolk.Engine.Input;

/// <summary>Everything the player did during the current frame.</summary>
public sealed class InputState
{
    public PointerState Pointer { get; } = new();

    /// <summary>A key the game treats as a tap (Space, Enter) went down this frame.</summary>
    public bool TapKeyWentDown { get; set; }
}
