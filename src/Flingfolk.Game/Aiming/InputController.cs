using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Save;
using Flingfolk.Game.Settings;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Aiming;

/// <summary>
/// The level's reader of the player's finger: a fresh press of the primary pointer (or the tap key, Enter or the
/// pad's A) is one
/// <see cref="TapEvent"/>. The drag operations are for designer-wired input.
/// </summary>
public sealed class InputController : Behaviour
{
    public delegate void AimingStartDelegate();
    public delegate void AimingChangedDelegate(AimingData data);
    public delegate void AimingEndDelegate(AimingData data);

    public static event AimingStartDelegate AimingStartEvent { add => Shared.aimingStartEvent += value; remove => Shared.aimingStartEvent -= value; }
    public static event AimingChangedDelegate AimingChangedEvent { add => Shared.aimingChangedEvent += value; remove => Shared.aimingChangedEvent -= value; }
    public static event AimingEndDelegate AimingEndEvent { add => Shared.aimingEndEvent += value; remove => Shared.aimingEndEvent -= value; }
    public static event Action TapEvent { add => Shared.tapEvent += value; remove => Shared.tapEvent -= value; }

    /// <summary>Origin of a drag, screen pixels from the bottom left.</summary>
    [Limit(LimitKind.Pixels)]
    public Vector3 firstTouchPos;

    /// <summary>Pointer position taken by the last <see cref="AimingChanged"/>, screen pixels from the bottom left.</summary>
    [Limit(LimitKind.Pixels)]
    public Vector3 currentTouchPos;

    protected override void OnFrame()
    {
        // Game time stopped (paused): a press belongs to the pause panel, not to the throw.
        if (Time.TimeScale <= 0f) return;
        // A replay taps where the recording did; the player's own taps do nothing then.
        if (ReplayDirector.Instance is { IsPlaying: true } replay)
        {
            if (replay.TapDue()) Shared.tapEvent?.Invoke();
            return;
        }
        if (!Controls.TapWentDown(Input)) return;
        ReplayDirector.Instance?.Tapped(CrowdController.Instance?.t ?? 0f);
        Shared.tapEvent?.Invoke();
    }

    public void AimingStart() => Shared.aimingStartEvent?.Invoke();

    public void AimingChanged()
    {
        var pointer = Input.Pointer.Position;
        currentTouchPos = new Vector3(pointer.X, Screen.Height - pointer.Y, 0);
        Shared.aimingChangedEvent?.Invoke(GetAimingData());
    }

    public void AimingEnd() => Shared.aimingEndEvent?.Invoke(GetAimingData());

    public AimingData GetAimingData()
    {
        var drag = new Vector2(firstTouchPos.X - currentTouchPos.X, firstTouchPos.Y - currentTouchPos.Y);
        var length = drag.Length();
        var direction = length < 0.00001f ? Vector2.Zero : drag / length;
        return new AimingData(GetNormalizedMagnitude(length), direction);
    }

    /// <summary>A drag length as a share of the full-strength drag, clamped to 0..1 (0 when that length is 0).</summary>
    public float GetNormalizedMagnitude(float magnitude)
    {
        var max = Data.GameData?.inputSettings.MaxMagnitude ?? 0f;
        return MathUtil.InverseLerp(0f, max, magnitude);
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal AimingStartDelegate? aimingStartEvent = delegate { };

        internal AimingChangedDelegate? aimingChangedEvent = delegate { };

        internal AimingEndDelegate? aimingEndEvent = delegate { };

        internal Action? tapEvent = delegate { };
    }
}
