namespace Flingfolk.Game.Flow;

/// <summary>Why an attempt was lost, for the game-over screen to tell the player; <see cref="None"/> for a win.</summary>
public enum LossReason
{
    None = 0,

    /// <summary>Every member of the crowd died.</summary>
    AllDead,

    /// <summary>A flight went on longer than the level allows.</summary>
    OutOfTime,

    /// <summary>The last throw the level allows came to rest short of the hole.</summary>
    OutOfThrows,
}
