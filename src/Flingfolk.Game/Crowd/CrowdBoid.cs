using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Crowd;

/// <summary>A character that can belong to the crowd.</summary>
public sealed class CrowdBoid : Behaviour
{
    public BoidStates boidState = BoidStates.Free;
}
