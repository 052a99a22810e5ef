using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>An interface control the pointer can press: a <see cref="Button"/> or a <see cref="Slider"/>.</summary>
public abstract class PointerTarget : Behaviour
{
    /// <summary>False: it shows <see cref="ButtonState.Disabled"/> and never reacts.</summary>
    public bool interactable = true;

    /// <summary>Interactable, enabled on an active node, and no group above it switched off.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && UiLayout.GroupsInteractable(Node);

    /// <summary>The look it has now: disabled, pressed (while the press that began on it is over it), hovered, or normal.</summary>
    public ButtonState State => Runtime is { } runtime ? runtime.Ui.StateOf(this) : interactable ? ButtonState.Normal : ButtonState.Disabled;

    /// <summary>The area the pointer hits, in window pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            UiLayout.Resolve(Node, out var rect, out _);
            return rect;
        }
    }

    /// <summary>Whether it takes the pointer at all; one that does not lets it through to what lies beneath.</summary>
    internal virtual bool CatchesPointer => true;

    internal virtual void PointerPressed(Vector2 position) { }

    internal virtual void PointerDragged(Vector2 position) { }

    /// <summary>Pressed while it is not interactable (a locked control answering with a shake, say).</summary>
    internal virtual void PointerRefused() { }

    /// <summary>Released over it after a press that began on it.</summary>
    internal virtual void PointerClicked() { }
}
