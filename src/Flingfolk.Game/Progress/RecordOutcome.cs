namespace Flingfolk.Game.Progress;

/// <summary>
/// What an attempt did to the records, decided once at its game over beside its result: this attempt's figures,
/// the level's records once it is counted, which of them it set, and the achievements it earned.
/// </summary>
/// <param name="Attempt">This attempt's own figures.</param>
/// <param name="Best">The level's records with this attempt counted.</param>
/// <param name="Marks">Which records this attempt set.</param>
/// <param name="Earned">Achievements earned by this attempt, in list order.</param>
/// <param name="Purse">The purse once this attempt is counted.</param>
public sealed record RecordOutcome(AttemptFigures Attempt, LevelBest Best, RecordMarks Marks, IReadOnlyList<Achievement> Earned, int Purse);
