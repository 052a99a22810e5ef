using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// The keyboard and gamepad focus: one control of the active screen that the arrows, Tab, the d-pad and the stick
/// move between and that Enter or the pad's A presses. The active screen is the topmost listening canvas with a
/// control that can take the focus (interactable, on an active node, on screen), so any screen gets it without code.
/// </summary>
/// <remarks>
/// The focus wakes with the first move and sleeps with a press of the pointer. The first move only shows the focus
/// (on the canvas's <see cref="Canvas.firstFocus"/> or the control nearest it, else the first control in reading order) and leaves the key to
/// the game; a move that finds nothing that way also leaves the key to the game, so a screen may page on it. A move
/// or a press the focus acted on is taken from the frame's input, so nothing else reads it. A focused slider takes
/// left and right as steps of a tenth of its range. While <see cref="Suspended"/> (a key being captured) it hears
/// nothing.
/// </remarks>
public sealed class UiFocus
{
    /// <summary>How far the stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Seconds the stick is held before the focus moves on by itself, and between the moves after that.</summary>
    public const float RepeatDelay = 0.4f;

    public const float RepeatInterval = 0.15f;

    private readonly List<PointerTarget> candidates = [];
    private Canvas? screen;
    private Vector2 stickDirection;
    private float stickHeld;
    private float stickNextMove;

    /// <summary>The focused control, or null while the focus sleeps or the screen has nothing to focus.</summary>
    public PointerTarget? Focused { get; private set; }

    /// <summary>The focus is awake: the player moved it and has not used the pointer since.</summary>
    public bool Active { get; private set; }

    /// <summary>A focus ring is to be drawn around <see cref="Focused"/>.</summary>
    public bool IsShown => Active && Focused is not null;

    /// <summary>Ignores every key and button (while a screen captures a key for remapping).</summary>
    public bool Suspended { get; set; }

    /// <summary>Puts the focus on <paramref name="target"/> and wakes it (a screen choosing where a pad player starts).</summary>
    public void Focus(PointerTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Active = true;
        Focused = target;
    }

    /// <summary>Puts the focus to sleep; the next move wakes it again.</summary>
    public void Clear()
    {
        Active = false;
        Focused = null;
    }

    internal void Update(Runtime runtime, UiSystem ui)
    {
        var input = runtime.Input;
        if (input.Pointer.WentDown) Clear();
        var fromKey = Key.None;
        var fromPad = PadButton.None;
        var direction = Suspended ? Vector2.Zero : MoveAsked(input, runtime.Time.UnscaledDeltaTime, out fromKey, out fromPad);
        var tab = !Suspended && input.KeyWentDown(Key.Tab);
        if (!Active && direction == Vector2.Zero && !tab) return;

        var previous = Focused;
        var previousScreen = screen;
        screen = ui.FindScreen(candidates);
        if (screen is null)
        {
            Focused = null;
            return;
        }
        if (Focused is null || !candidates.Contains(Focused))
        {
            // The screen changed, or its focused control went away: start again where the eye expects it.
            Focused = screen == previousScreen && previous is not null ? Nearest(previous) : First(screen);
        }
        if (Suspended) return;

        if (!Active)
        {
            // Waking shows where the focus is; the key still belongs to the screen (a pager's arrows, say).
            Active = true;
            if (tab) input.ConsumeKey(Key.Tab);
            return;
        }

        if (tab)
        {
            input.ConsumeKey(Key.Tab);
            Step(input.ShiftHeld ? -1 : 1);
        }
        else if (direction != Vector2.Zero)
        {
            if (Move(direction))
            {
                if (fromKey != Key.None) input.ConsumeKey(fromKey);
                if (fromPad != PadButton.None) input.ConsumePad(fromPad);
            }
        }
        if (Focused is null) return;
        if (input.KeyWentDown(Key.Enter) || input.PadWentDown(PadButton.A))
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumePad(PadButton.A);
            input.TapKeyWentDown = false;
            if (Focused is Button button) runtime.Guard(button, static b => ((Button)b).Click());
        }
    }

    /// <summary>The way this frame's arrows, d-pad or stick ask the focus to go (screen axes, y down), or zero.</summary>
    private Vector2 MoveAsked(InputState input, float seconds, out Key key, out PadButton pad)
    {
        key = Key.None;
        pad = PadButton.None;
        if (input.KeyWentDown(Key.Up)) key = Key.Up;
        else if (input.KeyWentDown(Key.Down)) key = Key.Down;
        else if (input.KeyWentDown(Key.Left)) key = Key.Left;
        else if (input.KeyWentDown(Key.Right)) key = Key.Right;
        else if (input.PadWentDown(PadButton.Up)) pad = PadButton.Up;
        else if (input.PadWentDown(PadButton.Down)) pad = PadButton.Down;
        else if (input.PadWentDown(PadButton.Left)) pad = PadButton.Left;
        else if (input.PadWentDown(PadButton.Right)) pad = PadButton.Right;
        var asked = (key, pad) switch
        {
            (Key.Up, _) or (_, PadButton.Up) => new Vector2(0, -1),
            (Key.Down, _) or (_, PadButton.Down) => new Vector2(0, 1),
            (Key.Left, _) or (_, PadButton.Left) => new Vector2(-1, 0),
            (Key.Right, _) or (_, PadButton.Right) => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        var stick = StickMove(input.Stick, seconds);
        return asked != Vector2.Zero ? asked : stick;
    }

    /// <summary>A move from the stick: once when it leans past the threshold, then again while held, as keys repeat.</summary>
    private Vector2 StickMove(Vector2 stick, float seconds)
    {
        var lean = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (!(lean >= StickThreshold))
        {
            stickDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        var direction = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (direction != stickDirection)
        {
            stickDirection = direction;
            stickHeld = 0f;
            stickNextMove = RepeatDelay;
            return direction;
        }
        stickHeld += seconds;
        if (stickHeld < stickNextMove) return Vector2.Zero;
        stickNextMove += RepeatInterval;
        return direction;
    }

    /// <summary>Moves to the nearest control that way, or steps a focused slider; false when nothing lies that way.</summary>
    private bool Move(Vector2 direction)
    {
        if (Focused is Slider slider && direction.Y == 0)
        {
            var before = slider.Value;
            slider.Value = before + MathF.Sign(direction.X) * (slider.maxValue - slider.minValue) / 10f;
            // At its end a slider lets the focus go on that way.
            if (slider.Value != before) return true;
        }
        if (Focused is null) return false;
        var here = Focused.ScreenRect;
        var from = here.Center;
        PointerTarget? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var candidate in candidates)
        {
            if (candidate == Focused) continue;
            var there = candidate.ScreenRect;
            var offset = there.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along < 1f) continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Straight ahead beats a little nearer but off to the side, and a control in the same row (or column)
            // beats any that is not.
            var inLine = direction.X != 0 ? there.Y < here.Bottom && here.Y < there.Bottom : there.X < here.Right && here.X < there.Right;
            var score = along + 2f * across + (inLine ? 0f : 1e6f);
            if (score >= bestScore) continue;
            bestScore = score;
            best = candidate;
        }
        if (best is null) return false;
        Focused = best;
        return true;
    }

    /// <summary>Tab: the next control in reading order (Shift: the one before), round the end.</summary>
    private void Step(int by)
    {
        if (candidates.Count == 0) return;
        var at = Focused is null ? -1 : candidates.IndexOf(Focused);
        var next = at < 0 ? 0 : ((at + by) % candidates.Count + candidates.Count) % candidates.Count;
        Focused = candidates[next];
    }

    /// <summary>The screen's first focus; when that cannot be pressed now, the control nearest it; else the first in reading order.</summary>
    private PointerTarget First(Canvas canvas)
    {
        if (canvas.firstFocus is not { } wanted) return candidates[0];
        return candidates.Contains(wanted) ? wanted : Nearest(wanted);
    }

    private PointerTarget Nearest(PointerTarget gone)
    {
        var from = gone.IsAlive ? gone.ScreenRect.Center : Vector2.Zero;
        var best = candidates[0];
        var bestDistance = float.PositiveInfinity;
        foreach (var candidate in candidates)
        {
            var distance = Vector2.DistanceSquared(candidate.ScreenRect.Center, from);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = candidate;
        }
        return best;
    }
}
