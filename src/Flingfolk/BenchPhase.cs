namespace Flingfolk;

/// <summary>The part of an attempt a benched frame belongs to, for the allocation figures.</summary>
public enum BenchPhase
{
    /// <summary>The meter swings and nothing has been thrown: the frames before the push.</summary>
    Aiming,

    /// <summary>From the push until a character first touches something that is not a character.</summary>
    Flight,

    /// <summary>From that first touch until the game is over: the crowd lands, tumbles and settles.</summary>
    Landing,

    /// <summary>The game-over screen.</summary>
    GameOver,

    /// <summary>Back on the main menu after the attempt.</summary>
    Menu,
}
