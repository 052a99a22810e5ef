namespace Flingfolk.Game.Editing;

/// <summary>What a drag on the selected node's gizmo does.</summary>
public enum EditorTool
{
    Move,
    Turn,
    Scale,
}
