using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Ui;

/// <summary>
/// Makes the button on its node look off while it cannot be pressed, by shape and brightness rather than hue alone:
/// its filled face turns into a hollow outline (a dark inset inside a light rim) and its label dims, so it reads as
/// disabled in greyscale and to a colour-blind player. Replaces the button's own disabled tint.
/// </summary>
public sealed class DisabledLook : Behaviour
{
    /// <summary>A child drawn inside the rim while disabled (shown only then), in the panel's dark colour.</summary>
    public Image? hollow;

    /// <summary>The button's label, dimmed while disabled.</summary>
    public Text? label;

    /// <summary>The face's colour while disabled: only its rim shows around <see cref="hollow"/>.</summary>
    public Color rimColor = new(0.55f, 0.58f, 0.68f, 1f);

    public Color labelColor = new(0.62f, 0.65f, 0.74f, 1f);

    private Button? button;
    private Image? face;
    private Color faceColor;
    private Color labelOnColor;
    private bool shownOff;
    private bool shown;

    /// <summary>Whether the disabled look is on now.</summary>
    public bool LooksOff => shown && shownOff;

    protected override void OnWake()
    {
        button = Node.GetComponent<Button>();
        face = Node.GetComponent<Image>();
        if (face is not null) faceColor = face.color;
        if (label is not null) labelOnColor = label.color;
        // The look says it already; a half-transparent tint on top would only muddy it.
        if (button is not null) button.disabledColor = Color.White;
    }

    protected override void OnEnabled() => Apply();

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        var off = button is { interactable: false };
        if (shown && off == shownOff) return;
        shown = true;
        shownOff = off;
        if (face is not null) face.color = off ? rimColor : faceColor;
        if (label is not null) label.color = off ? labelColor : labelOnColor;
        hollow?.Node.SetActive(off);
    }
}
