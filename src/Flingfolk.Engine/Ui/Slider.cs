using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// A value between two bounds, shown by a fill image and an optional handle moved left to right. An interactable
/// slider follows a press and drag across its rectangle; a display-only one lets the pointer through.
/// </summary>
public sealed class Slider : PointerTarget
{
    /// <summary>The value at the left end.</summary>
    public float minValue;

    /// <summary>The value at the right end.</summary>
    public float maxValue = 1f;

    /// <summary>The value as set by the designer; read it through <see cref="Value"/>, which clamps.</summary>
    public float value;

    /// <summary>Its fill amount follows the normalised value.</summary>
    public Image? fill;

    /// <summary>Its anchors are moved along the slider's width to the normalised value.</summary>
    public RectPlacement? handle;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes it.</summary>
    public event Action<float> ValueChanged = static _ => { };

    /// <summary>The value, clamped to the bounds; setting it moves the fill and the handle at once.</summary>
    public float Value
    {
        get => Clamp(value);
        set
        {
            var clamped = Clamp(value);
            var changed = clamped != this.value;
            this.value = clamped;
            Show();
            if (changed) ValueChanged(clamped);
        }
    }

    /// <summary>The value as 0..1 of the bounds.</summary>
    public float NormalizedValue => MathUtil.InverseLerp(minValue, maxValue, Value);

    internal override bool CatchesPointer => interactable;

    internal override void PointerPressed(Vector2 position) => FollowPointer(position);

    internal override void PointerDragged(Vector2 position) => FollowPointer(position);

    protected internal override void OnEnabled() => Show();

    // The designer field may be written directly; keep the fill in step with it.
    protected internal override void OnLateFrame() => Show();

    private void FollowPointer(Vector2 position)
    {
        var rect = ScreenRect;
        if (rect.Width <= 0) return;
        Value = MathUtil.Lerp(minValue, maxValue, MathUtil.Clamp01((position.X - rect.X) / rect.Width));
    }

    private void Show()
    {
        var t = NormalizedValue;
        if (fill is not null) fill.fillAmount = t;
        if (handle is not null && (handle.anchorMin.X != t || handle.anchorMax.X != t))
        {
            handle.anchorMin.X = t;
            handle.anchorMax.X = t;
            Runtime?.Ui.InvalidateLayout();
        }
    }

    private float Clamp(float raw)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        return raw < low ? low : raw > high ? high : raw;
    }
}
