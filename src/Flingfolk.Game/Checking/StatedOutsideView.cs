using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Checking;

/// <summary>
/// One entry of a stage's <c>outsideView</c> as one window saw it: the stage (from 1), the entry's place in the list
/// (from 0), the node as the problems name it (null when the entry names none), why it is stated, and what was found.
/// </summary>
public sealed record StatedOutsideView(int Stage, int Entry, string? Node, OutsideViewReason Reason, OutsideViewFinding Finding);
