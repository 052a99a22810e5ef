/*
 * Moves CameraObj through a shared offset: OnStart places the camera and starts a tween that
 * rewrites offset for IntroTime, while OnLateFrame reads that offset anew each frame and closes in
 * on the resulting goal. The target's height is ignored, and without a CameraObj nothing is moved.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Camera;

/// <summary>An intro camera: snaps close to a target, eases out to its working distance, then chases it smoothly.</summary>
public sealed class CameraController : Behaviour
{
    public const float IntroTime = 3f;
    public const float Smoothing = 0.1f;

    [Limit(LimitKind.Position)]
    public Vector3 offset;
    [Limit(LimitKind.Position)]
    public Vector3 speedUpOffset;
    public Node? CameraObj;
    [Limit(LimitKind.Position)]
    public Vector3 target;
    [Limit(LimitKind.Position)]
    public float initOffsetY = 3f;
    [Limit(LimitKind.Position)]
    public float initOffsetZ = 3f;
    [Limit(LimitKind.Position)]
    public float offsetY = 7f;
    [Limit(LimitKind.Position)]
    public float offsetZ = 7f;

    private Vector3 GroundPoint => new(target.X, 0, target.Z);

    protected override void OnStart() => IntroStarts();

    private void IntroStarts()
    {
        offset = new Vector3(target.X, initOffsetY, initOffsetZ);
        if (CameraObj is not null) CameraObj.WorldPosition = GroundPoint + offset;
        Tweens.To(() => offset, v => offset = v, new Vector3(target.X, offsetY, offsetZ), IntroTime, this);
    }

    protected override void OnLateFrame()
    {
        if (CameraObj is null) return;
        var goal = GroundPoint + offset + speedUpOffset;
        var current = CameraObj.WorldPosition;
        // Covers a tenth of the remaining gap per frame: from 10 units away it moves 1, then 0.9,
        // so it slows as it nears the goal.
        CameraObj.WorldPosition = current + (goal - current) * Smoothing;
    }
}
