namespace Flingfolk.Game.Flow;

/// <summary>Counters of one level attempt.</summary>
public sealed class MatchPlayerData
{
    public int goals;

    /// <summary>Throws made so far in this attempt.</summary>
    public int spentThrows;

    /// <summary>Throws of this attempt that were the designed shot.</summary>
    public int designedThrows;

    /// <summary>Coins the crowd took in this attempt.</summary>
    public int coinsTaken;
}
