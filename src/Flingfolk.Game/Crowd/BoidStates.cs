namespace Flingfolk.Game.Crowd;

/// <summary>A character's life state.</summary>
public enum BoidStates
{
    Dead = 0,
    Controlled = 1,
    Free = 2,
}
