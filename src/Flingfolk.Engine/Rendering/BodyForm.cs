namespace Flingfolk.Engine.Rendering;

/// <summary>How a character's body is drawn this frame.</summary>
public enum BodyForm
{
    /// <summary>Every part on its own, each as finely as its size on screen needs.</summary>
    Parts,

    /// <summary>
    /// Far off: its round parts folded into one shared low-vertex mesh posed from the parts' transforms, each part
    /// keeping its material's colour, so a distant crowd costs a few dozen vertices a character.
    /// </summary>
    Merged,
}
