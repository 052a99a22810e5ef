namespace Flingfolk.Engine.Input;

/// <summary>Where the runtime reads the pointer from at the start of each frame: a window, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState input, long frame);
}
