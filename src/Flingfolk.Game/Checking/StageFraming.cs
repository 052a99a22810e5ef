using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Checking;

/// <summary>One stage seen at one window size: what is out of view, and the props its level states outside it.</summary>
public sealed record StageFraming(IReadOnlyList<FramingProblem> Problems, IReadOnlyList<OutsideView> StatedOutside);
