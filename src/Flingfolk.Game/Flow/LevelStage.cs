using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Flow;

/// <summary>One stage of a level: where the camera stands for it, and its target hole.</summary>
public sealed class LevelStage
{
    public Node? cameraPoint;
    public Hole? hole;
}
