using Flingfolk.Game.Save;

namespace Flingfolk.Game.Progress;

/// <summary>A level's records as a reader sees them, detached from the saved data.</summary>
/// <param name="Characters">Most characters that reached the last hole in a win; 0 before the first win.</param>
/// <param name="Throws">Fewest throws used in a win; 0 before the first win.</param>
/// <param name="Coins">Most coins taken in one attempt.</param>
/// <param name="DesignedEveryThrow">A win was made with the designed shot on every throw.</param>
public sealed record LevelBest(int Characters, int Throws, int Coins, bool DesignedEveryThrow)
{
    public static LevelBest None => new(0, 0, 0, false);

    /// <summary>The records as saved; <see cref="None"/> for a level without any.</summary>
    public static LevelBest Of(LevelRecord? record) =>
        record is null ? None : new(record.characters, record.throws, record.coins, record.designedEveryThrow);

    public bool IsWon => Throws > 0;
}
