using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;

namespace Flingfolk.Game.Settings;

/// <summary>
/// What the player's keys and gamepad mean this frame: the pad's A taps and confirms, B goes back, Start pauses,
/// Y retries; Enter confirms (and taps), Escape goes back; the tap, retry, pause and screenshot keys are the
/// player's (<see cref="Bindings"/>, from the settings). A press the interface's focus acted on is gone already.
/// </summary>
public static class Controls
{
    /// <summary>The keys in force for this game; the settings panel puts the saved ones here.</summary>
    public static ControlBindings Bindings
    {
        get => Shared.bindings;
        set => Shared.bindings = value ?? new ControlBindings();
    }

    /// <summary>A throw: the pointer, the tap key, Enter, or the pad's A.</summary>
    public static bool TapWentDown(InputState input) =>
        input.Pointer.WentDown || input.KeyWentDown(Bindings[ControlAction.Tap]) || input.KeyWentDown(Key.Enter) || input.PadWentDown(PadButton.A);

    /// <summary>The main button of a screen: Enter or the pad's A.</summary>
    public static bool ConfirmWentDown(InputState input) => input.KeyWentDown(Key.Enter) || input.PadWentDown(PadButton.A);

    /// <summary>Back out of a screen: Escape or the pad's B.</summary>
    public static bool BackWentDown(InputState input) => input.KeyWentDown(Key.Escape) || input.PadWentDown(PadButton.B);

    public static bool RetryWentDown(InputState input) => input.KeyWentDown(Bindings[ControlAction.Retry]) || input.PadWentDown(PadButton.Y);

    public static bool PauseWentDown(InputState input) => input.KeyWentDown(Bindings[ControlAction.Pause]) || input.PadWentDown(PadButton.Start);

    /// <summary>
    /// Paging on a screen that pages: left and right on the keys and the d-pad (what the focus left alone), and the
    /// shoulders. Up and down are the focus's alone, so they walk a page's rows.
    /// </summary>
    public static int PageAsked(InputState input)
    {
        if (input.KeyWentDown(Key.Left) || input.PadWentDown(PadButton.Left) || input.PadWentDown(PadButton.LeftShoulder)) return -1;
        if (input.KeyWentDown(Key.Right) || input.PadWentDown(PadButton.Right) || input.PadWentDown(PadButton.RightShoulder)) return 1;
        return 0;
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal ControlBindings bindings = new();
    }
}
