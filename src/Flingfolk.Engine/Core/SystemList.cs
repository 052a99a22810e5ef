/*
 * Sorts each registered system by the phase interfaces it implements, so the runtime's frame loop
 * can walk one typed list per phase by index. Add and Remove keep the master list and the phase
 * lists in step, and registration order is the run order within a phase. The lists are handed out
 * live, so a system added while its phase is running is reached in that same pass.
 */
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Core;

/// <summary>
/// The systems registered with a runtime, sorted into one list per frame phase so a frame walks plain lists
/// (no type tests, no allocation).
/// </summary>
internal sealed class SystemList
{
    private readonly List<IEngineSystem> all = [];

    public List<IInputSystem> Input { get; } = [];

    public List<IFixedStepSystem> FixedStep { get; } = [];

    public List<IFrameSystem> Frame { get; } = [];

    public List<ILateFrameSystem> LateFrame { get; } = [];

    public List<IEndOfFrameSystem> EndOfFrame { get; } = [];

    public List<IPreDrawSystem> PreDraw { get; } = [];

    public List<IDrawSystem> Draw { get; } = [];

    public IReadOnlyList<IEngineSystem> All => all;

    public void Add(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        // Checked before any list changes, since a second entry would run the system twice per
        // phase.
        if (all.Contains(system)) throw new InvalidOperationException($"{system.GetType().Name} is already registered.");
        all.Add(system);
        // Separate tests, not a chain: a system implementing both IFixedStepSystem and
        // IPreDrawSystem joins both lists.
        if (system is IInputSystem input) Input.Add(input);
        if (system is IFixedStepSystem fixedStep) FixedStep.Add(fixedStep);
        if (system is IFrameSystem frame) Frame.Add(frame);
        if (system is ILateFrameSystem lateFrame) LateFrame.Add(lateFrame);
        if (system is IEndOfFrameSystem endOfFrame) EndOfFrame.Add(endOfFrame);
        if (system is IPreDrawSystem preDraw) PreDraw.Add(preDraw);
        if (system is IDrawSystem draw) Draw.Add(draw);
    }

    public bool Remove(IEngineSystem system)
    {
        // An unregistered system is in no phase list either, so there is nothing more to undo.
        if (!all.Remove(system)) return false;
        if (system is IInputSystem input) Input.Remove(input);
        if (system is IFixedStepSystem fixedStep) FixedStep.Remove(fixedStep);
        if (system is IFrameSystem frame) Frame.Remove(frame);
        if (system is ILateFrameSystem lateFrame) LateFrame.Remove(lateFrame);
        if (system is IEndOfFrameSystem endOfFrame) EndOfFrame.Remove(endOfFrame);
        if (system is IPreDrawSystem preDraw) PreDraw.Remove(preDraw);
        if (system is IDrawSystem draw) Draw.Remove(draw);
        return true;
    }
}
