using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Flow;

/// <summary>One stage of a level: where the camera stands for it, and its target hole.</summary>
public sealed class LevelStage
{
    public Node? cameraPoint;
    public Hole? hole;

    /// <summary>Props of this stage's throw the framing check lets leave the view when the stage starts; none by default.</summary>
    public List<OutsideView> outsideView = [];
}
