namespace Flingfolk.Engine.Input;

/// <summary>The keys the engine reports, whatever the backend calls them.</summary>
public enum Key
{
    None = 0,
    Enter,
    Escape,
    R,
    Left,
    Right,
    Up,
    Down,
}
