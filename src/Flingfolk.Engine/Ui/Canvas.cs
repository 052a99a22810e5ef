using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// A screen layer of the interface. It is shown while enabled on an active node, and takes the pointer while a
/// <see cref="Raycaster"/> on its node is enabled too. Layout below it is in reference pixels, scaled to the window.
/// </summary>
/// <remarks>
/// The scale blends the width and height ratios geometrically (a lerp of their logarithms), so that at 0.5 a window
/// twice as wide and half as tall keeps a scale of 1. The canvas itself always covers the whole window.
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>The size the layout is designed for, in reference pixels.</summary>
    [Limit(1, 10000)]
    public float referenceWidth = 1280f;

    [Limit(1, 10000)]
    public float referenceHeight = 720f;

    /// <summary>0 scales by width, 1 by height, between blends the two.</summary>
    [Limit(LimitKind.Fraction)]
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Higher canvases are drawn on top and take the pointer first.</summary>
    [Limit(-1000, 1000)]
    public int sortOrder;

    /// <summary>Where the keyboard and gamepad focus starts on this screen; the first control in reading order when unset.</summary>
    public Button? firstFocus;

    /// <summary>Order of registration, to keep canvases of equal sort order in a fixed order.</summary>
    internal long Serial { get; set; }

    /// <summary>Window pixels per reference pixel, with the player's interface scale.</summary>
    public float Scale
    {
        get
        {
            if (Runtime is not { } runtime) return 1f;
            var byWidth = runtime.Screen.Width / Math.Max(1f, referenceWidth);
            var byHeight = runtime.Screen.Height / Math.Max(1f, referenceHeight);
            var match = MathUtil.Clamp01(matchWidthOrHeight);
            return MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), match)) * runtime.Screen.InterfaceScale;
        }
    }

    /// <summary>The whole window, in window pixels.</summary>
    public UiRect ScreenRect => Runtime is { } runtime ? new UiRect(0, 0, runtime.Screen.Width, runtime.Screen.Height) : default;

    /// <summary>Drawn this frame: enabled on an active node.</summary>
    public bool IsShown => IsActiveAndEnabled;

    /// <summary>Shown and with an enabled raycaster on its node.</summary>
    public bool IsListening => IsActiveAndEnabled && Node.GetComponent<Raycaster>() is { IsActiveAndEnabled: true };

    protected internal override void OnEnabled() => LiveRuntime.Ui.Register(this);

    protected internal override void OnDisabled() => Runtime?.Ui.Unregister(this);
}
