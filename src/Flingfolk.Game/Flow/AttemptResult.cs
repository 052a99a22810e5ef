namespace Flingfolk.Game.Flow;

/// <summary>
/// How one attempt at a level came out, decided once at its game over by <see cref="LevelResults"/>. Screens, the
/// replay keeper and the program read it; none of them decides or stores anything of it again.
/// </summary>
/// <param name="LevelIndex">The level played, by catalogue index.</param>
/// <param name="Outcome">Won or lost.</param>
/// <param name="Stars">This attempt's own stars: 1 to 3 for a win, 0 for a loss.</param>
/// <param name="BestStars">The level's best stars once this attempt is counted, as the progress keeps them.</param>
/// <param name="Throws">Throws spent on the attempt.</param>
/// <param name="IsLast">A win of the catalogue's last level: there is no next level to go on to.</param>
/// <param name="UnlockedNext">This win unlocked the next level.</param>
/// <param name="Watched">A watched replay: it shows a past attempt and changed no progress.</param>
public sealed record AttemptResult(
    int LevelIndex,
    GameOverStates Outcome,
    int Stars,
    int BestStars,
    int Throws,
    bool IsLast,
    bool UnlockedNext,
    bool Watched)
{
    public bool IsWin => Outcome == GameOverStates.Win;
}
