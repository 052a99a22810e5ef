using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Aiming;

/// <summary>Keeps the physics step tied to the time scale, and puts the game back to normal speed when disabled.</summary>
public sealed class TimeScaleControl : Behaviour
{
    public const float NormalStep = 0.02f;

    protected override void OnFrame()
    {
        var time = Time;
        // At a time scale of 0 no step runs at all; the step keeps its last length rather than becoming 0.
        if (time.TimeScale > 0) time.FixedDeltaTime = NormalStep * time.TimeScale;
    }

    protected override void OnDisabled()
    {
        var time = Time;
        time.TimeScale = 1f;
        time.FixedDeltaTime = NormalStep;
    }
}
