using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Editing;

/// <summary>Runs the editor's work in the frame phase, after the interface has taken its clicks.</summary>
public sealed class EditorFrame : Behaviour
{
    internal Action? frame;

    protected override void OnFrame() => frame?.Invoke();
}
