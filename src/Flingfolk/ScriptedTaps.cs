using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk;

/// <summary>
/// Taps at the meter values asked for, in order, once the level is playing: the first throw waits for the meter to
/// be within one frame's travel of its value, later throws go as soon as the crowd has come to rest. Call
/// <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around each frame; the headless run and the window share it.
/// </summary>
public sealed class ScriptedTaps
{
    private readonly Runtime runtime;
    private readonly ScriptedPointer pointer;
    private readonly IReadOnlyList<float> taps;
    private GameFlowStates? stateBefore;
    private int tapIndex;
    private bool pressed;

    public ScriptedTaps(Runtime runtime, ScriptedPointer pointer, IReadOnlyList<float> taps)
    {
        this.runtime = runtime;
        this.pointer = pointer;
        this.taps = taps;
    }

    /// <summary>The level has reached its start and the script is under way.</summary>
    public bool Started { get; private set; }

    /// <summary>Game time spent in flight since the script started, seconds.</summary>
    public double FlightSeconds { get; private set; }

    public int TapsDone => tapIndex;

    public static bool IsGameOver => FlowManager.Instance?.gameFlowState is GameFlowStates.GameOver;

    public void BeforeFrame()
    {
        if (!Started)
        {
            if (!IsPlaying()) return;
            Started = true;
        }
        stateBefore = FlowManager.Instance?.gameFlowState;
        if (!pressed && tapIndex < taps.Count && ShouldTap(stateBefore, taps[tapIndex], tapIndex == 0))
        {
            pointer.PressAt(runtime.Time.FrameCount + 1);
            pressed = true;
        }
    }

    public void AfterFrame()
    {
        if (!Started) return;
        var state = FlowManager.Instance?.gameFlowState;
        if (pressed && state == GameFlowStates.Fly && stateBefore != GameFlowStates.Fly)
        {
            pressed = false;
            tapIndex++;
        }
        else if (pressed && pointer.PendingPresses == 0)
        {
            // The press landed in a state that refused it; try again on a later frame.
            pressed = false;
        }
        if (state == GameFlowStates.Fly) FlightSeconds += runtime.Time.DeltaTime;
    }

    private static bool IsPlaying() =>
        EngineObject.Exists(FlowManager.Instance) && FlowManager.Instance!.gameFlowState == GameFlowStates.Start;

    private bool ShouldTap(GameFlowStates? state, float value, bool first)
    {
        if (!first) return state == GameFlowStates.Recumbent;
        var crowd = CrowdController.Instance;
        if (state != GameFlowStates.Start || crowd is null) return false;
        var travel = crowd.arrowSpeed * runtime.Time.DeltaTime;
        return MathF.Abs(crowd.t - value) <= travel;
    }
}
