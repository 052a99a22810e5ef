namespace Flingfolk.Game.Flow;

/// <summary>Counters of one level attempt.</summary>
public sealed class MatchPlayerData
{
    public int goals;

    /// <summary>Throws made so far in this attempt.</summary>
    public int spentThrows;
}
