/*
 * Resets taps, keys and pad on every poll, keeping no state, so one shared instance serves.
 */
namespace Flingfolk.Engine.Input;

/// <summary>An input source that never reports anything.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();

    public void Poll(InputState input, long frame)
    {
        // Keeps the last position; a held pointer is dropped without WentUp.
        input.Pointer.Set(input.Pointer.Position, false, false, false);
        input.TapKeyWentDown = false;
        input.ClearKeys();
        input.ClearPad();
    }
}
