using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Flow;

/// <summary>
/// A prop of a stage's throw that the framing check lets leave the view at the start of the stage, and why: shown
/// off the course on purpose (a gun whose balls the player sees arrive), or a framing still to redo.
/// </summary>
public sealed class OutsideView
{
    public Node? node;
    public OutsideViewReason reason = OutsideViewReason.OnPurpose;
}
