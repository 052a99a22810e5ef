using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Camera;

/// <summary>Carries the camera rig from stage to stage: a jump to the first, a glide to each next one.</summary>
public sealed class FollowCamera : Behaviour
{
    public const float GlideTime = 2f;

    protected override void OnEnabled()
    {
        FlowManager.InitLevel += InitCamera;
        FlowManager.NextPositionEvent += FlowManager_NextPositionEvent;
        FlowManager.FinalLevelPositionEvent += FlowManager_FinalLevelPositionEvent;
    }

    protected override void OnDisabled()
    {
        FlowManager.InitLevel -= InitCamera;
        FlowManager.NextPositionEvent -= FlowManager_NextPositionEvent;
        FlowManager.FinalLevelPositionEvent -= FlowManager_FinalLevelPositionEvent;
    }

    public void InitCamera(Vector3 pos) => Node.WorldPosition = pos;

    // A glide still running is left alone: the new one starts beside it and, ending last, has the last word.
    public void FlowManager_NextPositionEvent(Vector3 pos) => Tweens.MoveWorldPosition(Node, pos, GlideTime);

    public void FlowManager_FinalLevelPositionEvent(Vector3 pos) => FlowManager_NextPositionEvent(pos);
}
