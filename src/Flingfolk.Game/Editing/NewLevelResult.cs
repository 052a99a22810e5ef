namespace Flingfolk.Game.Editing;

/// <summary>What <see cref="NewLevel.Add"/> wrote.</summary>
/// <param name="Template">The new level's asset, such as "Levels/Frost/Frost09".</param>
/// <param name="Index">Its place in the catalogue, from 0: its level index everywhere.</param>
/// <param name="MovedLaterLevels">
/// It went in before other levels (its world is not the last), so theirs moved up by one: saved progress counts
/// levels by index, so a player's unlocks shift with them.
/// </param>
public sealed record NewLevelResult(string Template, int Index, bool MovedLaterLevels);
