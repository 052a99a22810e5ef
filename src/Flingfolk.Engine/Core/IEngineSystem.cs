namespace Flingfolk.Engine.Core;

/// <summary>
/// A system the runtime runs each frame. A system implements the phase interfaces it needs; the runtime calls each
/// phase for every system registered for it, in the order they were registered.
/// </summary>
/// <remarks>
/// The phases of a frame, in order: <see cref="IInputSystem"/> after the input poll, then scene activations,
/// <see cref="Timing.IFixedStepSystem"/> for each fixed step, the behaviours' frame hooks, <see cref="IFrameSystem"/>,
/// the late-frame hooks, <see cref="ILateFrameSystem"/>, <see cref="IEndOfFrameSystem"/>, deferred destruction,
/// <see cref="IPreDrawSystem"/>, and last <see cref="IDrawSystem"/>.
/// </remarks>
public interface IEngineSystem;
