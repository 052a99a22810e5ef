using Flingfolk.Game.Save;

namespace Flingfolk.Game.Flow;

/// <summary>
/// The one place an attempt's result is decided: its stars, the unlock of the next level and the level's best stars.
/// The flow manager calls it at game over; what it changes is progress in memory, which the caller then writes.
/// </summary>
public static class LevelResults
{
    /// <summary>The stars of a win are drawn from 1 to this, inclusive.</summary>
    public const int MaxWinStars = 3;

    /// <summary>
    /// Decides the attempt. A win draws its stars from <paramref name="random"/> (a loss draws nothing, so the random
    /// sequence only moves for a win), unlocks the next level when the highest unlocked one was won, and keeps the
    /// better of the stored and the new stars. A watched replay decides its stars (they come from its tape) but
    /// changes no progress.
    /// </summary>
    /// <param name="progress">The progress in memory; null when no save data is up (nothing is recorded then).</param>
    public static AttemptResult Decide(
        int levelIndex, GameOverStates outcome, int throws, Random random, LevelsPlayerData? progress, int catalogueLength, bool watched)
    {
        ArgumentNullException.ThrowIfNull(random);
        var won = outcome == GameOverStates.Win;
        var stars = won ? random.Next(1, MaxWinStars + 1) : 0;
        var hasNext = levelIndex < catalogueLength - 1;
        var record = progress is not null && levelIndex >= 0 && levelIndex < progress.levels.Count ? progress.levels[levelIndex] : null;
        var unlocked = false;
        if (won && !watched && progress is not null)
        {
            if (hasNext && levelIndex == progress.lastUnlockedLevelIndex)
            {
                progress.lastUnlockedLevelIndex++;
                unlocked = true;
            }
            if (record is not null) record.stars = Math.Max(record.stars, Math.Clamp(stars, 0, LevelsPlayerData.StarsLimit));
        }
        return new AttemptResult(levelIndex, outcome, stars, record?.stars ?? 0, throws, won && !hasNext, unlocked, watched);
    }
}
