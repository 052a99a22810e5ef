namespace Flingfolk.Game.Flow;

/// <summary>How a level attempt ended.</summary>
public enum GameOverStates
{
    Win = 0,
    Loose = 1,
}
