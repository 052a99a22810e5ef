namespace Flingfolk.Game.Flow;

/// <summary>Where a level attempt stands.</summary>
public enum GameFlowStates
{
    PreStart = 0,
    Start = 1,
    Fly = 2,
    Recumbent = 3,
    GameOver = 4,
}
