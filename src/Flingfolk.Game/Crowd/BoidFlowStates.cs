namespace Flingfolk.Game.Crowd;

/// <summary>A character's flight state.</summary>
public enum BoidFlowStates
{
    Stabilized = 0,
    Fly = 1,
}
