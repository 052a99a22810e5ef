namespace Flingfolk.Game;

/// <summary>The player's progress as it stands in memory, for a report.</summary>
/// <param name="UnlockedLevel">The highest unlocked level, numbered from 1 as on screen.</param>
/// <param name="Stars">Best stars per level of the catalogue, in catalogue order.</param>
/// <param name="GamesPlayed">Attempts played to their end; null when the activity record is not up.</param>
/// <param name="DaysInGame">Days on which the game was played; null when the activity record is not up.</param>
public sealed record GameProgress(int UnlockedLevel, IReadOnlyList<int> Stars, int? GamesPlayed, int? DaysInGame);
