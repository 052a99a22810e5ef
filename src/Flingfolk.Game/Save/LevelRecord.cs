namespace Flingfolk.Game.Save;

/// <summary>The best figures of one level, each kept on its own: a later attempt may better one and not another.</summary>
public sealed class LevelRecord
{
    /// <summary>The level's catalogue index.</summary>
    public int levelID;

    /// <summary>Most characters of the crowd that reached the last hole in a win; 0 before the first win.</summary>
    public int characters;

    /// <summary>Fewest throws used in a win; 0 before the first win.</summary>
    public int throws;

    /// <summary>Most coins taken in one attempt, won or lost.</summary>
    public int coins;

    /// <summary>A win was made with the designed shot on every throw.</summary>
    public bool designedEveryThrow;

    public LevelRecord() { }

    public LevelRecord(int levelID) => this.levelID = levelID;

    /// <summary>Whether the level was ever won (a win always uses at least one throw).</summary>
    public bool IsWon() => throws > 0;

    public LevelRecord Copy() => new()
    {
        levelID = levelID,
        characters = characters,
        throws = throws,
        coins = coins,
        designedEveryThrow = designedEveryThrow,
    };

    /// <summary>Whether every figure equals <paramref name="other"/>'s.</summary>
    public bool SameFigures(LevelRecord other) =>
        characters == other.characters && throws == other.throws && coins == other.coins && designedEveryThrow == other.designedEveryThrow;

    /// <summary>Takes the better of each figure of <paramref name="other"/>: more characters and coins, fewer throws.</summary>
    public void MergeBest(LevelRecord other)
    {
        ArgumentNullException.ThrowIfNull(other);
        characters = Math.Max(characters, other.characters);
        throws = throws == 0 ? other.throws : other.throws == 0 ? throws : Math.Min(throws, other.throws);
        coins = Math.Max(coins, other.coins);
        designedEveryThrow |= other.designedEveryThrow;
    }
}
