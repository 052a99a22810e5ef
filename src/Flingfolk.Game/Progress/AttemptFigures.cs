namespace Flingfolk.Game.Progress;

/// <summary>What one attempt did, as the records measure it.</summary>
/// <param name="Characters">Characters of the crowd still with it when the last hole was reached; 0 for a loss.</param>
/// <param name="Throws">Throws used.</param>
/// <param name="Coins">Coins the crowd took.</param>
/// <param name="DesignedEveryThrow">Every throw was the designed shot (the tap inside the goal zone).</param>
public sealed record AttemptFigures(int Characters, int Throws, int Coins, bool DesignedEveryThrow);
