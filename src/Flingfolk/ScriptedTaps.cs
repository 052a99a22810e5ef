using Flingfolk.Engine.Input;
using Flingfolk.Game;
using Flingfolk.Game.Flow;

namespace Flingfolk;

/// <summary>
/// Taps at the meter values asked for, in order, once the level is playing: the first throw waits for the K-th time
/// the meter is within one frame's travel of its value, later throws go K − 1 seconds after the crowd has come to
/// rest (see <see cref="ScriptedTap"/>). Call <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around each
/// frame; the headless run and the window share it.
/// </summary>
public sealed class ScriptedTaps
{
    private readonly FlingfolkGame game;
    private readonly ScriptedPointer pointer;
    private readonly IReadOnlyList<ScriptedTap> taps;
    private GameFlowStates? stateBefore;
    private int tapIndex;
    private bool pressed;
    private int passesSeen;
    private bool reading;
    private double? restingSince;

    public ScriptedTaps(FlingfolkGame game, ScriptedPointer pointer, IReadOnlyList<ScriptedTap> taps)
    {
        this.game = game;
        this.pointer = pointer;
        this.taps = taps;
    }

    public ScriptedTaps(FlingfolkGame game, ScriptedPointer pointer, IReadOnlyList<float> taps)
        : this(game, pointer, taps.Select(t => new ScriptedTap(t)).ToList())
    {
    }

    /// <summary>The level has reached its start and the script is under way.</summary>
    public bool Started { get; private set; }

    /// <summary>Game time spent in flight since the script started, seconds.</summary>
    public double FlightSeconds { get; private set; }

    public int TapsDone => tapIndex;

    public void BeforeFrame()
    {
        if (!Started)
        {
            if (!IsPlaying()) return;
            Started = true;
        }
        stateBefore = game.FlowState;
        if (!pressed && tapIndex < taps.Count && ShouldTap(stateBefore, taps[tapIndex], tapIndex == 0))
        {
            pointer.PressAt(game.Runtime.Time.FrameCount + 1);
            pressed = true;
        }
    }

    public void AfterFrame()
    {
        if (!Started) return;
        var state = game.FlowState;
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
        if (state == GameFlowStates.Fly) FlightSeconds += game.Runtime.Time.DeltaTime;
    }

    private bool IsPlaying() => game.FlowState == GameFlowStates.Start;

    private bool ShouldTap(GameFlowStates? state, ScriptedTap tap, bool first)
    {
        if (!first) return RestedLongEnough(state, tap.Pass);
        if (state != GameFlowStates.Start || game.Meter is not { } meter)
        {
            reading = false;
            return false;
        }
        var travel = game.MeterSpeed * game.Runtime.Time.DeltaTime;
        var readsNow = MathF.Abs(meter - tap.Value) <= travel;
        // Neighbouring frames that both read the value are one pass of the meter.
        if (readsNow && !reading) passesSeen++;
        reading = readsNow;
        return readsNow && passesSeen >= tap.Pass;
    }

    private bool RestedLongEnough(GameFlowStates? state, int pass)
    {
        if (state != GameFlowStates.Recumbent)
        {
            restingSince = null;
            return false;
        }
        var now = game.Runtime.Time.Time;
        restingSince ??= now;
        // Half a frame of slack, so a wait of whole seconds is not put off by rounding to the next frame.
        return now - restingSince.Value >= pass - 1 - game.Runtime.Time.DeltaTime / 2;
    }
}
