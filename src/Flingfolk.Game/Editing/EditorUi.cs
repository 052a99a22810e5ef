/*
 * Builds the editor's interface out of engine nodes and components. A caller usually gets a node
 * from Place, then hands it to Panel, Label or Button, which add their components to it and return
 * the main one for further changes. Button is itself made from Panel and Label, and derives its
 * hover and pressed colours from the one colour it is given. Nothing is kept between calls.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Editing;

/// <summary>The editor's interface pieces in the game's look: dark rounded panels, white outlined text, coloured buttons.</summary>
public static class EditorUi
{
    public static readonly Color PanelColor = new(0.129f, 0.165f, 0.29f, 0.92f);
    public static readonly Color Blue = new(0.24f, 0.545f, 1f);
    public static readonly Color Orange = new(1f, 0.604f, 0.18f);
    public static readonly Color Grey = new(0.43f, 0.463f, 0.565f);
    public static readonly Color Accent = new(1f, 0.824f, 0.247f);
    public static readonly Color Problem = new(0.45f, 0.05f, 0.05f, 0.92f);

    /// <summary>A rectangle placed from the top left of its parent (x right, y down), in reference pixels.</summary>
    public static Node Place(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.AddChild(name);
        var placement = node.AddComponent<RectPlacement>();
        placement.anchorMin = anchor;
        placement.anchorMax = anchor;
        // Without a pivot the rectangle hangs by the matching point of its own: anchor (1, 0) puts
        // its (1, 0) corner at the offset from the parent's.
        placement.pivot = pivot ?? anchor;
        placement.position = position;
        placement.size = size;
        return node;
    }

    public static Image Panel(Node node, Color color)
    {
        ArgumentNullException.ThrowIfNull(node);
        var image = node.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 8f;
        return image;
    }

    /// <summary>
    /// The text gets a child node of its own, so its 4-unit inset leaves the given node's rectangle
    /// alone.
    /// </summary>
    public static Text Label(Node node, string text, float size = 16f, UiAlignment alignment = UiAlignment.MiddleLeft)
    {
        ArgumentNullException.ThrowIfNull(node);
        var holder = node.AddChild("Label");
        holder.AddComponent<RectPlacement>().Stretch(inset: 4f);
        var label = holder.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = Color.White;
        label.outline = 1f;
        label.outlineColor = new Color(0.05f, 0.06f, 0.12f);
        return label;
    }

    public static Button Button(Node node, string text, Color color, Action clicked, float size = 15f, UiAlignment alignment = UiAlignment.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(node);
        // The caller's colour goes to the button's states below, not to the image, which starts
        // white.
        var image = Panel(node, Color.White);
        image.cornerRadius = 6f;
        var button = node.AddComponent<Button>();
        button.normalColor = color;
        button.hoverColor = Lighter(color);
        button.pressedColor = Darker(color);
        button.Clicked += clicked;
        Label(node, text, size, alignment).bold = true;
        return button;
    }

    /// <summary>
    /// The added 0.05 lifts even a zero channel, which scaling alone would leave black; Blue's full
    /// blue channel would reach 1.2 and is capped at 1.
    /// </summary>
    public static Color Lighter(Color color) => new(Math.Min(1f, color.R * 1.15f + 0.05f), Math.Min(1f, color.G * 1.15f + 0.05f), Math.Min(1f, color.B * 1.15f + 0.05f), color.A);

    public static Color Darker(Color color) => new(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f, color.A);
}
