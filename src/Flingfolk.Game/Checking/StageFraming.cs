using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Checking;

/// <summary>
/// One stage seen at one window size: what is out of view, the props its level states outside it and left out of
/// the look, and what was found of each entry of the stage's <c>outsideView</c>.
/// </summary>
public sealed record StageFraming(IReadOnlyList<FramingProblem> Problems, IReadOnlyList<OutsideView> StatedOutside, IReadOnlyList<StatedOutsideView> Entries);
