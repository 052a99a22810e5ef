namespace Flingfolk.Game.Editing;

/// <summary>What a sweep found: the tap values that win, the fairness figure and the checker's problems.</summary>
/// <param name="WinningRanges">Tap ranges, each from and to in 0..1, that win the level.</param>
/// <param name="FairnessPercent">The checker's fairness figure, 0 to 100.</param>
/// <param name="Problems">Every problem the checker found, limits, framing and fairness alike.</param>
public sealed record LevelSweepOutcome(IReadOnlyList<TapRangeValue> WinningRanges, float FairnessPercent, IReadOnlyList<LevelSweepProblem> Problems);
